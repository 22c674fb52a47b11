using Engine;
using Engine.Audio;
using Game.Tests.Services;
using Glimmoth.Content;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using R3;
using Zanthope.Common.Modules.Ads;

namespace Game.Tests.Sound;

/// <summary>
/// A headless run with the sound service on its own object with its three sources, the configuration and data
/// services, and stand-in gameplay and ads contracts that the test drives.
/// </summary>
public sealed class SoundWorld : IDisposable
{
    public ServiceWorld World { get; } = new();
    public MSound Service { get; private set; } = null!;
    public SoundConfig Config { get; private set; } = null!;
    public CGameplay Gameplay { get; private set; } = null!;
    public CAds Ads { get; private set; } = null!;
    public ReactiveProperty<bool> AdsPlaying { get; private set; } = null!;

    public SoundSource Music => Service.MusicSource;
    public SoundSource Sounds => Service.SoundSource;
    public SoundSource Looped => Service.LoopedSoundSource;
    public CSound Contract => ServiceWorld.Require<CSound>();
    public Quorvel.Glimmoth.Data.SettingsData Settings => ServiceWorld.Records.Settings;

    /// <summary>Everything the service waits for is there, and one frame has run.</summary>
    public static SoundWorld Started(SoundConfig? config = null)
    {
        var w = new SoundWorld();
        ServiceWorld.AddSpine();
        w.AddService(config);
        w.Gameplay = GameFixture.RegisterGameplay();
        (w.Ads, w.AdsPlaying) = ServiceWorld.RegisterAds();
        w.World.Host.Step();
        return w;
    }

    /// <summary>The content's sound configuration.</summary>
    public static SoundConfig ContentConfig() => GameContent.Load().Configs.Require<SoundConfig>("SoundConfig/SoundConfig");

    /// <summary>A sound configuration from JSON text, its clips named as the content registers them.</summary>
    public static SoundConfig ConfigFrom(string json)
    {
        GameContent.Load();
        return new ConfigLoader().Load(new Dictionary<string, string> { ["SoundConfig/Test.json"] = json }).Require<SoundConfig>("SoundConfig/Test");
    }

    /// <summary>The sound service on an object of its own, its sources on children, as the main scene holds it.</summary>
    public MSound AddService(SoundConfig? config = null)
    {
        Config = config ?? ContentConfig();
        var obj = new SceneObject(nameof(MSound));
        obj.SetActive(false);
        SoundSource Source(string name) => new SceneObject(name, obj.Transform).AddComponent<SoundSource>();
        Service = obj.AddComponent<MSound>();
        Service.Setup(Config, Source("Music"), Source("Sound"), Source("LoopedSound"));
        obj.SetActive(true);
        return Service;
    }

    /// <summary>Publishes a level as the gameplay manager's load does: an ordinary one, or one with a boss.</summary>
    public Level LoadLevel(bool boss)
    {
        var obj = new SceneObject(boss ? "Boss level" : "Level");
        obj.SetActive(false);
        var bosses = new List<BigHuman>();
        if (boss) bosses.Add(new SceneObject("Boss", obj.Transform).AddComponent<BigHuman>());
        var level = obj.AddComponent<Level>();
        level.Setup(obj.Transform, [], bosses);
        Gameplay.Level.Value = null;
        Gameplay.Level.Value = level;
        return level;
    }

    public void Play(float seconds) => World.Play(seconds);

    public void Dispose() => World.Dispose();
}
