namespace Quorvel.Glimmoth.Configs;

/// <summary>A sound clip with the volume it plays at.</summary>
[Serializable]
public class AudioClipSettings
{
    /// <summary>0 to 1, as the audio source takes it.</summary>
    protected float volume = 1f;

    public float Volume => volume;
}
