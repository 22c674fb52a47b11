using Engine;
using Quorvel.Gui.GuiPool;

namespace Quorvel.Utils;

/// <summary>
/// Plays a clip of the clip player on the same object by sampling it by hand at 30 frames per second on real
/// time, at most one clip frame per engine frame, so open and close animations run alike however fast the
/// game runs and whatever the time scale. It calls back when the clip has played, and once when a share of it
/// has played.
/// </summary>
public class GentleAnimation : Component, IDisposable, IPoolable
{
    private const float _cFpsFrameRate = 1f / 30f;

    [NonSerialized] private ClipPlayer? _animation;
    [NonSerialized] private ClipState? _clipState;
    [NonSerialized] private int _framesCount;
    [NonSerialized] private int _currentFrame;
    [NonSerialized] private float _changeFrameDuration;
    [NonSerialized] private Action<string?>? _onFinish;
    [NonSerialized] private Action<string?>? _onPercentPlayed;
    [NonSerialized] private float _onPercentPlayedValue;

    /// <summary>The clip being played, or none while idle.</summary>
    public ClipState? CurrentClip => _clipState;

    public int FramesCount => _framesCount;
    public int CurrentFrame => _currentFrame;

    protected override void OnWake() => _animation = GetComponent<ClipPlayer>();

    public void Play(string clipName, Action<string?>? onFinish) => Play(_animation?[clipName], onFinish);

    public void Play(ClipState? state, Action<string?>? onFinish)
    {
        if (state == null)
        {
            onFinish?.Invoke(null);
            return;
        }
        _currentFrame = 0;
        _clipState = state;
        // Counted as length × 30 so a whole second is 30 frames, not 29 by float rounding of 1/30.
        _framesCount = (int)MathF.Floor(state.Length * 30f + 1e-4f);
        _changeFrameDuration = _cFpsFrameRate;
        _onFinish = onFinish;
        SampleAnimFrame();
    }

    public void PlayClipByIndex(int index, Action<string?>? onFinish) =>
        Play(_animation != null ? _animation.GetClipByIndex(index) : null, onFinish);

    public void Stop()
    {
        _clipState = null;
        _onFinish = null;
        _onPercentPlayed = null;
    }

    public void SetOnPercentPlayed(Action<string?>? callback, float value)
    {
        _onPercentPlayed = callback;
        _onPercentPlayedValue = value;
    }

    protected override void OnUpdate()
    {
        if (_clipState == null || !_animation.IsAlive()) return;
        _changeFrameDuration -= Clock.UnscaledDelta;
        if (_changeFrameDuration > Clock.SmoothDelta * 0.5f) return;
        _currentFrame++;
        _changeFrameDuration = _cFpsFrameRate;
        if (_currentFrame > _framesCount)
        {
            string name = _clipState.Name;
            var finish = _onFinish;
            // Idle before the callback, so the callback may start the next clip.
            _clipState = null;
            _onFinish = null;
            finish?.Invoke(name);
            return;
        }
        SampleAnimFrame();
        if (_onPercentPlayed != null && _clipState != null && _onPercentPlayedValue <= Share)
        {
            var percent = _onPercentPlayed;
            _onPercentPlayed = null;
            percent(_clipState.Name);
        }
    }

    // Frame 0 of a clip without a whole frame counts as its start.
    private float Share => _framesCount > 0 ? (float)_currentFrame / _framesCount : 0f;

    private void SampleAnimFrame()
    {
        if (_clipState == null || !_animation.IsAlive())
        {
            QuorvelLog.LogWarning("Call SampleAnimFrame before initialization");
            return;
        }
        _clipState.NormalizedTime = Share;
        _clipState.Enabled = true;
        _clipState.Weight = 1f;
        _animation.Sample();
        _clipState.Enabled = false;
    }

    private void ResetState()
    {
        _clipState = null;
        _framesCount = 0;
        _currentFrame = 0;
        _changeFrameDuration = 0f;
        _onFinish = null;
        _onPercentPlayed = null;
        _onPercentPlayedValue = 0f;
    }

    public void Dispose() => ResetState();

    public void OnSpawn()
    {
    }

    public void OnUnspawn() => ResetState();

    protected override void OnDestroy() => ResetState();
}
