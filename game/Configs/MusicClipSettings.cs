using Quorvel.Glimmoth.Managers;

namespace Quorvel.Glimmoth.Configs;

/// <summary>A music track and its kind.</summary>
[Serializable]
public class MusicClipSettings : AudioClipSettings
{
    private MusicType type;

    public MusicType Type => type;
}
