namespace Engine.Audio;

/// <summary>
/// One voice of a synthesised sound: a tone (a waveform, or a sum of <see cref="Partials"/>) or noise, with a
/// pitch that may glide, vibrato and tremolo, a loudness envelope, a filter whose cutoff may sweep, and a
/// little drive. It starts at <see cref="Start"/> seconds into its sound and is held for
/// <see cref="Duration"/> seconds before its envelope releases. In music it is an instrument: the sequencer
/// copies it for each note, at the note's pitch and length.
/// </summary>
public sealed record SynthVoice
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    /// <summary>When set, the tone is these sines over the voice's frequency instead of <see cref="Wave"/>.</summary>
    public IReadOnlyList<Partial>? Partials { get; init; }

    public float Start { get; init; }
    /// <summary>Seconds the note is held; the release follows.</summary>
    public float Duration { get; init; } = 0.1f;
    public Envelope Envelope { get; init; } = new(0.002f, 0.1f, 1f, 0.02f);
    public float Gain { get; init; } = 1f;

    /// <summary>Pitch in hertz at the start.</summary>
    public float Frequency { get; init; } = 440f;
    /// <summary>Pitch reached at the end of the glide (0: no glide).</summary>
    public float FrequencyEnd { get; init; }
    /// <summary>Seconds the glide takes (0: the whole voice).</summary>
    public float GlideTime { get; init; }
    /// <summary>Shape of the glide: 1 even in pitch, below 1 quick at first (a drum's thump), above 1 slow at first.</summary>
    public float GlideCurve { get; init; } = 1f;

    /// <summary>Vibrato speed in hertz and depth in semitones.</summary>
    public float VibratoRate { get; init; }
    public float VibratoDepth { get; init; }
    /// <summary>Tremolo speed in hertz and depth (0 to 1).</summary>
    public float TremoloRate { get; init; }
    public float TremoloDepth { get; init; }

    /// <summary>Copies of the tone spread over <see cref="Detune"/> cents, for width and warmth.</summary>
    public int Unison { get; init; } = 1;
    public float Detune { get; init; }
    /// <summary>Share of the cycle a square wave is high.</summary>
    public float PulseWidth { get; init; } = 0.5f;

    public FilterMode Filter { get; init; } = FilterMode.None;
    /// <summary>Filter cutoff (centre, for band-pass) in hertz at the start.</summary>
    public float Cutoff { get; init; } = 2000f;
    /// <summary>Cutoff reached at the end of the sweep (0: no sweep).</summary>
    public float CutoffEnd { get; init; }
    /// <summary>Seconds the sweep takes (0: the whole voice).</summary>
    public float CutoffTime { get; init; }
    /// <summary>Filter sharpness: 0.707 is flat, higher rings at the cutoff.</summary>
    public float Resonance { get; init; } = 0.707f;
    /// <summary>How far the cutoff follows the note's pitch in music (0: fixed, 1: fully).</summary>
    public float KeyTracking { get; init; }

    /// <summary>Soft saturation (1: none); warms a tone and thickens a boom.</summary>
    public float Drive { get; init; } = 1f;
    /// <summary>Seed of the noise, so a sound renders the same every time.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Seconds from the voice's start to the end of its release.</summary>
    public float Span => Duration + MathF.Max(0f, Envelope.Release);
}
