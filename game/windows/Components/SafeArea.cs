using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Utils;

/// <summary>
/// Fits its panel to the screen's safe area (the part free of notches and rounded corners) when the window is
/// created; later changes of the safe area are not followed.
/// </summary>
public class SafeArea : Component
{
    public UiRect? panel;
    public Rect safeAreaRect = new(0f, 0f, 0f, 0f);

    protected override void OnWake()
    {
        panel = Transform as UiRect;
        if (panel == null)
        {
            QuorvelLog.LogError("Cannot apply safe area - no RectTransform found on " + Name);
            SceneObject.Destroy(SceneObject);
            return;
        }
        UpdateSafeArea();
    }

    protected override void OnStart() => UpdateSafeArea();

    public void UpdateSafeArea()
    {
        var area = ScreenSafeArea;
        if (area != safeAreaRect) ApplySafeArea(area);
    }

    public void ApplySafeArea(Rect r)
    {
        safeAreaRect = r;
        if (panel == null) return;
        var screen = new Vector2(Screen.Width, Screen.Height);
        panel.AnchorMin = r.Position / screen;
        panel.AnchorMax = (r.Position + r.Size) / screen;
    }

    /// <summary>The screen's safe area in pixels (a device with a notch reports less than the whole screen).</summary>
    protected virtual Rect ScreenSafeArea => Screen.SafeArea;
}
