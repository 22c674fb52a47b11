using System.Globalization;
using Engine;
using Engine.UI;

namespace Zanthope.Common.Misc;

/// <summary>The frame-rate counter the developer tools switch on: frames per second in a text, twice a second in real time.</summary>
public class FrameRateCounter : Component
{
    private UiText? _text;
    private float _interval = 0.5f;

    [NonSerialized] private float _elapsed;
    [NonSerialized] private int _frames;

    public UiText? Text { get => _text; set => _text = value; }
    /// <summary>Seconds between updates of the shown figure.</summary>
    public float Interval { get => _interval; set => _interval = MathF.Max(0.05f, value); }

    protected override void OnEnable()
    {
        _elapsed = 0f;
        _frames = 0;
        if (_text.IsAlive()) _text.Text = "-- FPS";
    }

    protected override void OnUpdate()
    {
        _frames++;
        _elapsed += Clock.UnscaledDelta;
        if (_elapsed < _interval) return;
        float fps = _frames / _elapsed;
        _frames = 0;
        _elapsed = 0f;
        if (_text.IsAlive()) _text.Text = fps.ToString("0", CultureInfo.InvariantCulture) + " FPS";
    }
}
