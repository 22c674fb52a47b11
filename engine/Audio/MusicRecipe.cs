namespace Engine.Audio;

/// <summary>
/// How to synthesise a looping piece of music: a tempo, a length in bars and instrument lanes with their
/// patterns. It renders to exactly its length, with the tails of its last notes and its room carried round to
/// its start, so it loops without a seam.
/// </summary>
public sealed record MusicRecipe
{
    public required string Name { get; init; }
    public required float Bpm { get; init; }
    public required int Bars { get; init; }
    public int BeatsPerBar { get; init; } = 4;
    /// <summary>Pattern steps per beat (4: sixteenth notes).</summary>
    public int StepsPerBeat { get; init; } = 4;
    public required IReadOnlyList<MusicLane> Lanes { get; init; }
    public float Peak { get; init; } = 0.85f;
    public RoomReverb? Room { get; init; }
    /// <summary>Rounding of the mix's loudest peaks (1: none), for a fuller sound at the same peak.</summary>
    public float Drive { get; init; } = 1f;

    public int StepsPerBar => BeatsPerBar * StepsPerBeat;
    public float StepSeconds => 60f / Bpm / StepsPerBeat;
    public float Length => Bars * BeatsPerBar * 60f / Bpm;

    public int SampleCount(int sampleRate) => (int)Math.Round((double)Bars * BeatsPerBar * 60.0 / Bpm * sampleRate);

    public float[] Render(int sampleRate = Synthesizer.DefaultSampleRate) => Sequencer.Render(this, sampleRate);

    public SoundClip ToClip(string? name = null, int sampleRate = Synthesizer.DefaultSampleRate) =>
        SoundClip.Deferred(name ?? Name, SampleCount(sampleRate), sampleRate, () => Render(sampleRate));
}
