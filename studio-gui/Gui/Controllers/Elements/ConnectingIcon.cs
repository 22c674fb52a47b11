using Engine;
using Engine.UI;

namespace Quorvel.Gui.Controllers.Elements;

/// <summary>
/// A radio icon that fades in after a delay, then waves that each fade in, stay and fade out, repeating with
/// their own delays, on game time from when the icon was shown.
/// </summary>
public class ConnectingIcon : Component
{
    public UiGroup? _radioIcon;
    public UiGroup[] _waveIcons = [];
    public float _radioDelay;
    public float _radioFadeInTime;
    public float _waveFadeTime;
    public float _waveStayTime;
    public float _waveFullPeriod;
    public float[] _waveDelays = [];
    [NonSerialized] private float? _startTime;

    public float? StartTime => _startTime;

    public void Show(bool show)
    {
        bool active = SceneObject.ActiveInHierarchy;
        if (show && !active)
        {
            SceneObject.SetActive(true);
            _startTime = Clock.Time;
            if (_radioIcon != null) _radioIcon.Alpha = 0f;
            foreach (var wave in _waveIcons)
                if (wave != null) wave.Alpha = 0f;
        }
        else if (!show && active)
        {
            SceneObject.SetActive(false);
            _startTime = null;
        }
    }

    protected override void OnUpdate()
    {
        if (_startTime is not float start) return;
        Animate(Clock.Time - start);
    }

    /// <summary>Poses the icon for <paramref name="t"/> seconds after it was shown.</summary>
    public void Animate(float t)
    {
        float reveal = _radioDelay + _radioFadeInTime;
        if (t < reveal)
        {
            if (t >= _radioDelay && _radioIcon != null && _radioFadeInTime > 0f) _radioIcon.Alpha = (t - _radioDelay) / _radioFadeInTime;
            return;
        }
        if (_radioIcon != null) _radioIcon.Alpha = 1f;
        for (int i = 0; i < _waveIcons.Length; i++)
        {
            float a = t - reveal - (i < _waveDelays.Length ? _waveDelays[i] : 0f);
            if (a <= 0f || _waveIcons[i] == null) continue;
            _waveIcons[i].Alpha = WaveAlpha(a);
        }
    }

    /// <summary>A wave's alpha at <paramref name="a"/> seconds into its cycle (a &gt; 0).</summary>
    public float WaveAlpha(float a)
    {
        if (_waveFullPeriod > 0f) a -= _waveFullPeriod * MathF.Floor(a / _waveFullPeriod);
        float f = _waveFadeTime, s = _waveStayTime;
        if (a < f) return f > 0f ? a / f : 1f;
        if (a < f + s) return 1f;
        if (a < 2f * f + s) return (2f * f + s - a) / f;
        return 0f;
    }
}
