namespace Engine.Audio;

/// <summary>
/// The sound sources of a runtime and their clock: once per frame, last, every enabled source moves on by the
/// frame's real time, so what plays is known (and tested) without an audio device. The desktop output reads
/// the sources after this step and makes them heard.
/// </summary>
public sealed class SoundMixer : EngineSystem
{
    private readonly List<SoundSource> _sources = new();

    /// <summary>Enabled sources, in the order they were enabled.</summary>
    public IReadOnlyList<SoundSource> Sources => _sources;

    protected override void OnAttach() => Hook(FramePhase.Audio, Step, order: 0);

    internal void Add(SoundSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Remove(SoundSource source) => _sources.Remove(source);

    private void Step()
    {
        float dt = Clock.UnscaledDelta;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(dt);
    }
}
