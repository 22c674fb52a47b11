/*
 * Exercises the sound service in a headless game and checks which clips, volumes and mute flags
 * end up on its three sources: music, one-shots and looped sound. A test builds its own
 * SoundWorld, usually through Started, which adds configuration, records, the service, gameplay
 * and ads before running one frame. It then executes commands on the contract, or writes the
 * settings, the ad flag or the level, and reads the sources straight afterwards, because these
 * changes take effect without a frame. Time passes only through Play, which is used where a clip
 * has to end or a track has to advance.
 */
using Engine;
using Engine.Audio;
using Game.Tests.Services;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using Xunit;
using Zanthope.Common.Extensions;

namespace Game.Tests.Sound;

public class SoundServiceTests
{
    /// <summary>
    /// Relies on the source listing its newest one-shot last. Last throws when nothing is sounding,
    /// so call this right after a sound was played.
    /// </summary>
    private static (SoundClip Clip, float Volume) LastShot(SoundSource source) => source.SoundingOneShots.Last();

    [Fact]
    public void Every_kind_plays_one_of_its_own_clips_once_on_the_one_shot_source_at_the_clip_volume()
    {
        using var w = SoundWorld.Started();
        // A lookup gives an empty sequence for a kind without clips instead of throwing, so the
        // NotEmpty check below is what reports a kind missing from the content.
        var byKind = w.Config.SoundClips.ToLookup(c => c.Type);

        foreach (var kind in Enum.GetValues<SoundType>())
        {
            // The content gives every kind a clip of its own, so every kind is heard.
            var own = byKind[kind].ToList();
            Assert.NotEmpty(own);
            Assert.All(own, c => Assert.NotNull(c.Clip));

            w.Sounds.Stop(); // a source holds at most 16 one-shots; each kind is looked at alone
            w.Contract.PlaySound.Execute(kind);
            Assert.Equal(1, w.Sounds.OneShotCount);
            var (clip, volume) = LastShot(w.Sounds);
            // Matches by reference and demands exactly one entry, so two entries of the same kind
            // sharing a clip would fail here; the volume check needs one definite entry.
            var played = Assert.Single(own, c => ReferenceEquals(c.Clip, clip));
            Assert.Equal(played.Volume, volume);
        }

        // One-shots overlap on their own source; the music and looped sources play none, and no clip was set on them.
        w.Contract.PlaySound.Execute(SoundType.LevelWin);
        // The last kind of the loop is still held, as no frame has run since, so LevelWin makes
        // two.
        Assert.Equal(2, w.Sounds.OneShotCount);
        Assert.Equal(0, w.Music.OneShotCount + w.Looped.OneShotCount);
        Assert.Null(w.Looped.Clip);
        // The source stays at full volume because the clip's volume travels with each shot;
        // changing it on the source would also alter shots that overlap.
        Assert.Equal(1f, w.Sounds.Volume);
    }

    [Fact]
    public void A_kind_with_several_clips_picks_among_them_at_random()
    {
        using var w = SoundWorld.Started();
        var shots = w.Config.SoundClips.Where(c => c.Type == SoundType.Shot).Select(c => c.Clip).ToList();
        Assert.Equal(3, shots.Count);

        var heard = new HashSet<SoundClip>(ReferenceEqualityComparer.Instance);
        // Counted after start-up, so only lines written by the shots themselves can make a
        // difference.
        int logged = w.World.Log.Entries.Count;
        // With three equally likely clips, the chance that 40 picks miss one is about 3 ×
        // (2/3)^40, under one in a million.
        for (int i = 0; i < 40; i++)
        {
            w.Contract.PlaySound.Execute(SoundType.Shot);
            heard.Add(LastShot(w.Sounds).Clip);
            w.Play(0.125f); // the 60 ms shot ends, so the source never reaches its one-shot limit
        }
        Assert.Equal(3, heard.Count);
        // A shot is played on every burst of the gun: it writes no log line.
        Assert.Equal(logged, w.World.Log.Entries.Count);
    }

    [Fact]
    public void A_kind_without_clips_is_silent_and_a_clip_without_audio_warns_and_plays_nothing()
    {
        // Shot has an entry whose clip is null, while ButtonClick has no entry at all: the first
        // must warn, the second must stay silent.
        using var w = SoundWorld.Started(SoundWorld.ConfigFrom("""
            {
              "music": { "clip": null, "volume": 0.4, "type": "Default" },
              "bossMusic": { "clip": "Audio/BossMusic", "volume": 0.5, "type": "Boss" },
              "soundClips": [ { "clip": null, "volume": 0.3, "type": "Shot" } ]
            }
            """));

        w.Contract.PlaySound.Execute(SoundType.ButtonClick);
        w.Contract.PlaySound.Execute(SoundType.Shot);
        Assert.Equal(0, w.Sounds.OneShotCount);
        Assert.Contains("[MSound] Shot sound is missing", w.World.Log.Of(LogType.Warning));
        Assert.DoesNotContain(w.World.Log.Of(LogType.Warning), m => m.Contains("ButtonClick", StringComparison.Ordinal));

        w.LoadLevel(boss: false);
        Assert.Contains("[MSound] Default music is missing", w.World.Log.Of(LogType.Warning));
        Assert.False(w.Music.IsPlaying);
        Assert.Empty(w.World.Log.Errors);
    }

    [Fact]
    public void The_contract_registers_only_once_configuration_and_records_are_there_and_nothing_sounds_before()
    {
        // Built bare rather than through Started, so that registrations are recorded from before
        // the service exists.
        using var w = new SoundWorld();
        var names = GameFixture.RecordRegistrations(App.Common);
        var service = w.AddService();
        Assert.DoesNotContain(nameof(CSound), names);

        // Requests before the records have arrived do not sound.
        service.SceneObject.Get<CSound>().PlaySound.Execute(SoundType.ButtonClick);
        Assert.Equal(0, w.Sounds.OneShotCount);

        // Only configuration and records arrive here, which shows that registration does not wait
        // for gameplay or ads.
        ServiceWorld.AddSpine();
        Assert.Equal([nameof(CConfig), nameof(CData), nameof(CSound)], names.Where(n => n is nameof(CConfig) or nameof(CData) or nameof(CSound)));
        Assert.False(w.Sounds.Mute);
        Assert.False(w.Music.Mute);
    }

    [Fact]
    public void Turning_sound_off_mutes_one_shots_and_the_looped_sound_at_once_and_stops_new_ones()
    {
        using var w = SoundWorld.Started();
        w.Contract.PlayLoopedSound.Execute(SoundType.FortuneWheelRotate);
        w.Contract.PlaySound.Execute(SoundType.LevelWin);
        Assert.True(w.Looped.IsPlaying);

        w.Settings.SoundEnabled.Value = false;
        Assert.True(w.Sounds.Mute);
        Assert.True(w.Looped.Mute);
        Assert.False(w.Music.Mute);
        Assert.Equal(0f, w.Sounds.HeardVolume);

        // Muting leaves the LevelWin shot on the source, so the count is compared with this value
        // and not with zero.
        int shots = w.Sounds.OneShotCount;
        w.Contract.PlaySound.Execute(SoundType.ButtonClick);
        Assert.Equal(shots, w.Sounds.OneShotCount);

        w.Settings.SoundEnabled.Value = true;
        Assert.False(w.Sounds.Mute);
        Assert.False(w.Looped.Mute);
        w.Contract.PlaySound.Execute(SoundType.ButtonClick);
        Assert.Equal(shots + 1, w.Sounds.OneShotCount);
    }

    [Fact]
    public void Muted_music_keeps_running_and_is_heard_again_where_it_has_got_to()
    {
        using var w = SoundWorld.Started();
        w.LoadLevel(boss: false);
        Assert.Same(w.Config.Music.Clip, w.Music.Clip);
        w.Play(2f);

        w.Settings.MusicEnabled.Value = false;
        Assert.True(w.Music.Mute);
        Assert.False(w.Sounds.Mute);
        w.Play(3f);
        Assert.True(w.Music.IsPlaying);
        // 2 s heard plus 3 s muted gives about 5 s: the position advances through the mute.
        Assert.InRange(w.Music.Time, 4.9f, 5.1f);

        w.Settings.MusicEnabled.Value = true;
        Assert.False(w.Music.Mute);
        Assert.Equal(w.Config.Music.Volume, w.Music.HeardVolume);
        Assert.InRange(w.Music.Time, 4.9f, 5.1f);
    }

    [Fact]
    public void Music_follows_the_level_kind_and_the_same_track_carries_on_across_ordinary_levels()
    {
        using var w = SoundWorld.Started();
        Assert.False(w.Music.IsPlaying);

        w.LoadLevel(boss: false);
        Assert.Same(w.Config.Music.Clip, w.Music.Clip);
        Assert.True(w.Music.IsPlaying);
        Assert.True(w.Music.Loop);
        Assert.Equal(w.Config.Music.Volume, w.Music.Volume);
        w.Play(1f);

        // The load writes no level first, then the next ordinary one: the track goes on.
        w.LoadLevel(boss: false);
        // Still near 1 s, so neither the null level nor the second request for the same clip
        // restarted the track.
        Assert.InRange(w.Music.Time, 0.9f, 1.1f);

        w.LoadLevel(boss: true);
        Assert.Same(w.Config.BossMusic.Clip, w.Music.Clip);
        Assert.Equal(w.Config.BossMusic.Volume, w.Music.Volume);
        Assert.Equal(0f, w.Music.Time);
        w.Play(1f);

        w.LoadLevel(boss: false);
        Assert.Same(w.Config.Music.Clip, w.Music.Clip);
        // The ordinary track begins again from zero after the boss; its earlier position is not
        // kept.
        Assert.Equal(0f, w.Music.Time);
        Assert.True(w.Music.IsPlaying);
    }

    [Fact]
    public void Music_starts_muted_when_the_setting_is_off()
    {
        using var w = SoundWorld.Started();
        w.Settings.MusicEnabled.Value = false;
        w.LoadLevel(boss: false);
        Assert.True(w.Music.IsPlaying);
        Assert.Equal(0f, w.Music.HeardVolume);
    }

    [Fact]
    public void While_an_ad_plays_every_source_is_muted_and_afterwards_the_settings_decide_again()
    {
        using var w = SoundWorld.Started();
        w.LoadLevel(boss: false);
        // Sound is off and music on before the ad, so its end has to restore two different states.
        w.Settings.SoundEnabled.Value = false;

        w.AdsPlaying.Value = true;
        Assert.True(w.Music.Mute && w.Sounds.Mute && w.Looped.Mute);
        Assert.Equal(0f, w.Music.HeardVolume);

        w.AdsPlaying.Value = false;
        Assert.False(w.Music.Mute);
        Assert.True(w.Sounds.Mute);
        Assert.True(w.Looped.Mute);

        // The last event decides: sound turned on during an ad unmutes the sounds, the music waits for the ad's end.
        w.AdsPlaying.Value = true;
        w.Settings.SoundEnabled.Value = true;
        Assert.False(w.Sounds.Mute);
        Assert.True(w.Music.Mute);
        w.AdsPlaying.Value = false;
        Assert.False(w.Music.Mute || w.Sounds.Mute || w.Looped.Mute);
    }

    [Fact]
    public void The_looped_sound_takes_the_kind_s_first_clip_plays_while_sound_is_on_and_stops_on_request()
    {
        using var w = SoundWorld.Started();
        // Looped playback uses the first entry in configuration order, unlike PlaySound, which
        // picks at random.
        var first = w.Config.SoundClips.First(c => c.Type == SoundType.FortuneWheelRotate);

        w.Contract.PlayLoopedSound.Execute(SoundType.FortuneWheelRotate);
        Assert.Same(first.Clip, w.Looped.Clip);
        Assert.True(w.Looped.Loop);
        Assert.Equal(first.Volume, w.Looped.Volume);
        Assert.True(w.Looped.IsPlaying);
        Assert.Equal(0, w.Sounds.OneShotCount);

        w.Contract.StopLoopedSound.Execute();
        Assert.False(w.Looped.IsPlaying);

        // With sound off a loop is not started at all, whereas music starts and is only muted.
        w.Settings.SoundEnabled.Value = false;
        w.Contract.PlayLoopedSound.Execute(SoundType.FortuneWheelRotate);
        Assert.False(w.Looped.IsPlaying);
    }

    [Fact]
    public void A_disabled_service_plays_nothing_more_and_its_contract_stays_registered()
    {
        using var w = SoundWorld.Started();
        w.Service.Enabled = false;
        w.Contract.PlaySound.Execute(SoundType.ButtonClick);
        // No level was loaded, so the music clip is still null and would be set only if this
        // request got through.
        w.Contract.PlayMusic.Execute(w.Config.BossMusic);
        Assert.Equal(0, w.Sounds.OneShotCount);
        Assert.Null(w.Music.Clip);
        Assert.NotNull(App.Common.Resolve<CSound>());
    }
}
