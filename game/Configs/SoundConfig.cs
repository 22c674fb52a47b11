namespace Quorvel.Glimmoth.Configs;

/// <summary>The sound configuration: the music of ordinary and boss levels and every sound clip with its kind.</summary>
public class SoundConfig : ConfigAsset
{
    [Heading("Music")]
    private MusicClipSettings music = new();
    private MusicClipSettings bossMusic = new();

    [Heading("Sounds")]
    private List<SoundClipSettings> soundClips = new();

    /// <summary>Music of ordinary levels.</summary>
    public MusicClipSettings Music => music;
    /// <summary>Music of boss levels.</summary>
    public MusicClipSettings BossMusic => bossMusic;
    /// <summary>Every sound clip; the clips of one kind are picked among at random.</summary>
    public List<SoundClipSettings> SoundClips => soundClips;
}
