using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Keeps a window's content panel inside the screen's safe area, following it every frame; each axis can be
/// left to the whole screen.
/// </summary>
public class SafeAreaFitter : Component
{
    /// <summary>Where a fitter works.</summary>
    public enum TargetPlatforms
    {
        All = 0,
        Android = 1,
        IOS = 2,
    }

    [NonSerialized] private UiRect? rectTransform;
    [NonSerialized] private Rect lastSafeArea;
    private TargetPlatforms platforms = TargetPlatforms.All;
    private bool fitHorizontaly = true;
    private bool fitVerticaly = true;

    /// <summary>Designer data: where the fitter works (a fitter set to iOS does nothing here).</summary>
    public TargetPlatforms Platforms { get => platforms; set => platforms = value; }
    /// <summary>Designer data: follow the safe area's horizontal insets.</summary>
    public bool FitHorizontaly { get => fitHorizontaly; set => fitHorizontaly = value; }
    /// <summary>Designer data: follow the safe area's vertical insets.</summary>
    public bool FitVerticaly { get => fitVerticaly; set => fitVerticaly = value; }

    /// <summary>The area applied last.</summary>
    public Rect LastSafeArea => lastSafeArea;

    protected override void OnUpdate() => TryUpdateSafeArea();

    public void TryUpdateSafeArea()
    {
        rectTransform ??= Transform as UiRect;
        if (rectTransform == null || !CorrectPlatform()) return;
        var area = ProvideSafeArea();
        if (area == lastSafeArea && area == rectTransform.Rect) return;
        lastSafeArea = area;
        var screen = new Vector2(Screen.Width, Screen.Height);
        // Unchanged anchors cost nothing: the rectangle only lays out again when they differ.
        rectTransform.AnchorMin = area.Position / screen;
        rectTransform.AnchorMax = (area.Position + area.Size) / screen;
    }

    /// <summary>The desktop stands in for the phone the game targets, so only an iOS-only fitter stays idle.</summary>
    public bool CorrectPlatform() => platforms is TargetPlatforms.All or TargetPlatforms.Android;

    /// <summary>The safe area, with an axis that is not fitted opened to the whole screen.</summary>
    public Rect ProvideSafeArea()
    {
        var r = ScreenSafeArea;
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        if (!fitHorizontaly)
        {
            x = 0f;
            w = Screen.Width;
        }
        if (!fitVerticaly)
        {
            y = 0f;
            h = Screen.Height;
        }
        return new Rect(x, y, w, h);
    }

    /// <summary>The screen's safe area in pixels (a device with a notch reports less than the whole screen).</summary>
    protected virtual Rect ScreenSafeArea => Screen.SafeArea;
}
