using Engine;
using Engine.Audio;
using Quorvel.Glimmoth.Configs;
using Quorvel.Utils;
using R3;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.Ads;

namespace Quorvel.Glimmoth.Managers;

/// <summary>
/// The sound service: plays one-shot sounds by kind, a looped sound and the level music through three sources,
/// follows the player's sound and music settings, picks the boss or the ordinary track for each level, and
/// silences everything while an advertisement plays. Muting never stops a source, so muted music goes on and
/// is heard where it has got to once unmuted.
/// </summary>
public class MSound : Component
{
    private SoundConfig settings = null!;
    private SoundSource musicSource = null!;
    private SoundSource soundSource = null!;
    private SoundSource loopedSoundSource = null!;
    private CSound contract = null!;
    private CConfig? configManager;
    private CData? dataManager;
    private CGameplay? gameplayManager;
    private CAds? adsManager;
    private readonly CompositeDisposable lifetimeDisposables = new();
    private readonly Dictionary<SoundType, List<SoundClipSettings>> soundDict = new();

    // Ends a start-up still waiting for its contracts when the service is disabled.
    [NonSerialized] private CancellationTokenSource? _startup;

    /// <summary>Assigns the configuration and the three sources when the scene's template is built.</summary>
    public void Setup(SoundConfig soundConfig, SoundSource music, SoundSource sound, SoundSource loopedSound)
    {
        settings = soundConfig;
        musicSource = music;
        soundSource = sound;
        loopedSoundSource = loopedSound;
    }

    public SoundConfig Settings => settings;
    public SoundSource MusicSource => musicSource;
    public SoundSource SoundSource => soundSource;
    public SoundSource LoopedSoundSource => loopedSoundSource;

    protected override void OnEnable()
    {
        _startup = new CancellationTokenSource();
        StartUp(_startup.Token).Forget();
    }

    private async Task StartUp(CancellationToken cancellation)
    {
        contract = this.Get<CSound>();

        soundDict.Clear();
        foreach (var type in Enum.GetValues<SoundType>())
            soundDict[type] = settings.SoundClips.Where(c => c.Type == type).ToList();

        lifetimeDisposables.Add(contract.PlaySound.Subscribe(PlaySound));
        lifetimeDisposables.Add(contract.PlayMusic.Subscribe(PlayMusic));
        lifetimeDisposables.Add(contract.PlayLoopedSound.Subscribe(PlayLoopedSound));
        lifetimeDisposables.Add(contract.StopLoopedSound.Subscribe(_ => loopedSoundSource.Stop()));

        configManager = await App.Common.WhenRegistered<CConfig>(cancellation);
        var data = dataManager = await App.Common.WhenRegistered<CData>(cancellation);

        // Silent until the settings say otherwise. The handle is not kept: the contract stays registered for the run.
        SetMute(music: true, sounds: true);
        App.Common.Register(contract);

        var record = data.Settings;
        lifetimeDisposables.Add(record.SoundEnabled.Subscribe(this, static (on, s) =>
        {
            s.soundSource.Mute = !on;
            s.loopedSoundSource.Mute = !on;
        }));
        lifetimeDisposables.Add(record.MusicEnabled.Subscribe(this, static (on, s) => s.musicSource.Mute = !on));

        var gameplay = gameplayManager = await App.Common.WhenRegistered<CGameplay>(cancellation);
        lifetimeDisposables.Add(gameplay.Level.Where(static l => l != null).Subscribe(this, static (level, s) =>
            s.PlayMusic(level!.BigHumans.Count > 0 ? s.settings.BossMusic : s.settings.Music)));

        var ads = adsManager = await Modules.All.WhenRegistered<CAds>(cancellation);
        lifetimeDisposables.Add(ads.AdsIsPlaying.Subscribe(this, static (playing, s) =>
        {
            if (playing)
            {
                s.SetMute(music: true, sounds: true);
                return;
            }
            var current = s.dataManager!.Settings;
            s.SetMute(music: !current.MusicEnabled.Value, sounds: !current.SoundEnabled.Value);
        }));
    }

    protected override void OnDisable()
    {
        _startup?.Cancel();
        _startup = null;
        lifetimeDisposables.Clear();
    }

    private void SetMute(bool music, bool sounds)
    {
        musicSource.Mute = music;
        soundSource.Mute = sounds;
        loopedSoundSource.Mute = sounds;
    }

    // Before the records are there nothing counts as switched on.
    private bool SoundEnabled => dataManager?.Settings.SoundEnabled.Value == true;

    private void PlaySound(SoundType type)
    {
        var clips = soundDict[type];
        if (clips.Count == 0) return;
        // A kind with several clips plays one of them at random (every shot: nothing is logged for it).
        var clip = clips.Count == 1 ? clips[0] : clips.RandomElement()!;
        PlayClip(clip);
    }

    private void PlayClip(SoundClipSettings clip)
    {
        if (clip.Clip == null) QuorvelLog.LogWarningFormat("[MSound] {0} sound is missing", clip.Type);
        // One-shots overlap whatever plays; the source's own volume stays full and the clip's volume scales each shot.
        if (SoundEnabled) soundSource.PlayOneShot(clip.Clip, clip.Volume);
    }

    private void PlayLoopedSound(SoundType type)
    {
        var clip = soundDict[type][0];
        if (clip.Clip == null) QuorvelLog.LogWarningFormat("[MSound] {0} sound is missing", clip.Type);
        if (!ReferenceEquals(clip.Clip, loopedSoundSource.Clip))
        {
            loopedSoundSource.Clip = clip.Clip;
            loopedSoundSource.Volume = clip.Volume;
            loopedSoundSource.Loop = true;
        }
        if (SoundEnabled) loopedSoundSource.Play();
    }

    private void PlayMusic(MusicClipSettings music)
    {
        if (music.Clip == null) QuorvelLog.LogWarningFormat("[MSound] {0} music is missing", music.Type);
        // The same track again is left running, so consecutive ordinary levels keep one continuous piece.
        if (ReferenceEquals(music.Clip, musicSource.Clip)) return;
        musicSource.Clip = music.Clip;
        musicSource.Volume = music.Volume;
        musicSource.Loop = true;
        musicSource.Play();
    }
}
