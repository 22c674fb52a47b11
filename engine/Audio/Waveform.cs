namespace Engine.Audio;

/// <summary>The tone a synth voice starts from (band-limited where it matters, so edges do not alias).</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    /// <summary>A pulse of <see cref="SynthVoice.PulseWidth"/>; best filtered and kept quiet.</summary>
    Square,
    /// <summary>White noise, to be shaped by the voice's filter.</summary>
    Noise,
}
