using Engine.Audio;

namespace Quorvel.Glimmoth.Configs;

/// <summary>A sound clip with the volume it plays at.</summary>
[Serializable]
public class AudioClipSettings
{
    protected SoundClip? clip;
    /// <summary>0 to 1, as the audio source takes it.</summary>
    protected float volume = 1f;

    /// <summary>The clip; empty when the designers left it out (the sound service warns and plays nothing).</summary>
    public SoundClip? Clip => clip;
    public float Volume => volume;
}
