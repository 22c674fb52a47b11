namespace Engine.Audio;

/// <summary>
/// The loudness shape of a note: a straight rise over <see cref="Attack"/>, a fall toward <see cref="Sustain"/>
/// over <see cref="Decay"/> while the note is held, then a fade to silence over <see cref="Release"/> after it.
/// Times in seconds; a sustain of 0 makes a plucked or struck note.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound that dies away over <paramref name="decay"/> seconds.</summary>
    public static Envelope Pluck(float decay, float attack = 0.002f, float release = 0.02f) => new(attack, decay, 0f, release);

    /// <summary>A held tone with soft edges.</summary>
    public static Envelope Pad(float attack, float release, float sustain = 1f) => new(attack, 0.1f, sustain, release);

    /// <summary>The level at <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public float Level(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t < gate) return Held(t);
        float r = Release <= 0f ? 0f : (t - gate) / Release;
        if (r >= 1f) return 0f;
        // An exponential fall that is also pulled to exactly 0 at the end, so a note never stops with a click.
        return Held(gate) * MathF.Exp(-4f * r) * (1f - r);
    }

    private float Held(float t)
    {
        if (Attack > 0f && t < Attack) return t / Attack;
        float d = t - MathF.Max(Attack, 0f);
        if (Decay <= 0f) return Sustain > 0f ? Sustain : 1f;
        return Sustain + (1f - Sustain) * MathF.Exp(-5f * d / Decay);
    }
}
