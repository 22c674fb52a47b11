/*
 * Holds the content's sound configuration against the GameAudio table, pairing the two through the
 * names of the SoundType values and comparing clips as the same registered objects.
 */
using Glimmoth.Content.Audio;
using Quorvel.Glimmoth.Managers;
using Xunit;

namespace Game.Tests.Sound;

public class SoundConfigContentTests
{
    [Fact]
    public void The_sound_configuration_names_every_clip_of_the_sound_table_at_its_volume_and_both_tracks()
    {
        var config = SoundWorld.ContentConfig();

        foreach (var kind in Enum.GetValues<SoundType>())
        {
            var entry = GameAudio.Sound(kind.ToString());
            var configured = config.SoundClips.Where(c => c.Type == kind).ToList();
            // Sequences are compared in order, so a kind's clips must also stand in the table's
            // order.
            Assert.Equal(entry.ClipNames.Select(GameAudio.Clip), configured.Select(c => c.Clip!));
            Assert.All(configured, c => Assert.Equal(entry.Volume, c.Volume));
        }
        // The loop sees enum kinds only; the totals also catch a table sound that no kind names.
        Assert.Equal(GameAudio.Sounds.Sum(s => s.Recipes.Count), config.SoundClips.Count);

        Assert.Same(GameAudio.Clip(GameAudio.Music.ClipName), config.Music.Clip);
        Assert.Equal((MusicType.Default, GameAudio.Music.Volume), (config.Music.Type, config.Music.Volume));
        Assert.Same(GameAudio.Clip(GameAudio.BossMusic.ClipName), config.BossMusic.Clip);
        Assert.Equal((MusicType.Boss, GameAudio.BossMusic.Volume), (config.BossMusic.Type, config.BossMusic.Volume));
    }
}
