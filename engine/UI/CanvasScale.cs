using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Chooses a root canvas's scale factor: a constant one, or the one that maps a reference resolution onto
/// the screen (the game lays out for a 750×1334 portrait screen). The canvas applies it at once and whenever
/// it changes.
/// </summary>
public sealed class CanvasScale : Component
{
    private CanvasScaleMode _mode;
    private float _scaleFactor = 1f;
    private Vector2 _referenceResolution = new(750f, 1334f);
    private float _match;

    public CanvasScaleMode Mode
    {
        get => _mode;
        set { _mode = value; Refresh(); }
    }

    /// <summary>The factor in use; writing it sets the constant factor (used in <see cref="CanvasScaleMode.ConstantPixelSize"/>).</summary>
    public float ScaleFactor
    {
        get => ComputeFactor(Screen.Width, Screen.Height);
        set { _scaleFactor = value > 0f ? value : 1f; Refresh(); }
    }

    /// <summary>The screen size the layout is designed for.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = value; Refresh(); }
    }

    /// <summary>0 matches the reference width, 1 its height, values between blend the two (logarithmically).</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set { _match = Maths.Clamp01(value); Refresh(); }
    }

    public float ComputeFactor(float screenWidth, float screenHeight)
    {
        if (_mode == CanvasScaleMode.ConstantPixelSize) return _scaleFactor;
        float rw = MathF.Max(1f, _referenceResolution.X), rh = MathF.Max(1f, _referenceResolution.Y);
        float logW = MathF.Log2(screenWidth / rw), logH = MathF.Log2(screenHeight / rh);
        return MathF.Pow(2f, logW + (logH - logW) * _match);
    }

    protected override void OnEnable() => Refresh();
    protected override void OnDisable() => Refresh();

    private void Refresh()
    {
        if (_owner == null) return;
        GetComponent<Canvas>()?.RefreshRoot();
    }
}
