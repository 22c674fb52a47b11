namespace Engine.Audio;

/// <summary>
/// How to synthesise one sound effect: voices laid over a buffer of <see cref="Length"/> seconds (anything
/// past the end is cut), an optional room, and the peak level the result is scaled to.
/// </summary>
public sealed record SoundRecipe
{
    public required string Name { get; init; }
    public required float Length { get; init; }
    public required IReadOnlyList<SynthVoice> Voices { get; init; }
    /// <summary>Peak level of the finished sound (0: as rendered).</summary>
    public float Peak { get; init; } = 0.89f;
    public RoomReverb? Room { get; init; }

    public int SampleCount(int sampleRate) => (int)MathF.Round(Length * sampleRate);

    public float[] Render(int sampleRate = Synthesizer.DefaultSampleRate)
    {
        var buffer = new float[SampleCount(sampleRate)];
        foreach (var v in Voices) Synthesizer.AddVoice(buffer, sampleRate, v);
        Synthesizer.Finish(buffer, sampleRate, Peak, Room);
        return buffer;
    }

    /// <summary>A clip of this sound, rendered when first played.</summary>
    public SoundClip ToClip(string? name = null, int sampleRate = Synthesizer.DefaultSampleRate) =>
        SoundClip.Deferred(name ?? Name, SampleCount(sampleRate), sampleRate, () => Render(sampleRate));
}
