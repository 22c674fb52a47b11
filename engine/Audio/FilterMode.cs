namespace Engine.Audio;

/// <summary>The filter a synth voice passes through.</summary>
public enum FilterMode
{
    None,
    LowPass,
    HighPass,
    BandPass,
}
