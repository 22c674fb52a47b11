using Quorvel.Glimmoth.Managers;

namespace Quorvel.Glimmoth.Configs;

/// <summary>A sound clip, the volume it plays at and the kind of sound it is; several clips may share a kind.</summary>
[Serializable]
public class SoundClipSettings : AudioClipSettings
{
    private SoundType type;

    public SoundType Type => type;
}
