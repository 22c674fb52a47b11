/*
 * Provides two probe windows and a disposable fixture that runs them under a real window manager
 * on a headless host. The constructor empties the asset registry and creates the host,
 * Window<T>(path, build) registers a window template, and Start registers the sound and ad
 * contracts before it activates the manager. Templates and manager share the one Zone. Sounds,
 * showings, declines and ad results pile up in public fields for a test to read, and Dispose takes
 * the host down before it empties the registry again.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Zanthope.Common;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.Ads;
using Zanthope.Common.Modules.UI;
using UIWindowPopupFx = Quorvel.Glimmoth.UI.UIWindowPopupFx;

namespace Game.Tests.Windows;

public sealed class CProbeWindow : WindowContract<CProbeWindow> { }
public sealed class COtherProbeWindow : WindowContract<COtherProbeWindow> { }

/// <summary>
/// A game window written the way the window base documents: commands bound at the zone step, click sounds
/// and the entrance effect at every show step, an ad button and a "no thanks" button with their handlers in a
/// click group.
/// </summary>
public sealed class ProbeWindow : UIWindowX
{
    /// <summary>
    /// The three parts are optional. OnShowBegin skips the effect when popupFX is null, stops
    /// before the ad wiring when adButton is null, and stops before the decline wiring when
    /// noThanksButton is null.
    /// </summary>
    public UIWindowPopupFx? popupFX;
    public UiButton? adButton;
    public UiButton? noThanksButton;
    public float noThanksDelay = 2f;
    /// <summary>
    /// Holds the click subscriptions of the current showing. OnHideBegin empties it with Clear
    /// rather than Dispose, because a disposed container could not take the subscriptions of the
    /// next showing.
    /// </summary>
    [NonSerialized] public readonly CompositeDisposable buttonsDisposables = new();
    [NonSerialized] public int Shows, Declines;
    [NonSerialized] public readonly List<bool> AdResults = new();

    public override Contract GetContract() => this.Get<CProbeWindow>();

    protected override void OnZoneLoaded() => BindWindowCommands(this.Get<CProbeWindow>());

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        Shows++;
        popupFX?.StartFx();
        if (adButton == null) return;
        // The two ad contracts live in different containers, App.Common and Modules.All.
        // ProbeFixture.Start registers both, so a probe with an ad button needs Start to have run
        // before it is shown.
        var gameAds = App.Common.Resolve<CGameAds>()!;
        var ads = Modules.All.Resolve<CAds>()!;
        BindRewardedAvailability(adButton, gameAds, adButton.GetComponent<UiGroup>());
        adButton.Clicked.Subscribe(_ => RequestRewarded(adButton, "AD_PROBE", buttonsDisposables, ads, gameAds, AdResults.Add)).AddTo(buttonsDisposables);
        if (noThanksButton == null) return;
        noThanksButton.Clicked.Subscribe(_ => Declines++).AddTo(buttonsDisposables);
        OfferNoThanks(noThanksButton.SceneObject, noThanksDelay);
    }

    protected override void OnHideBegin()
    {
        // The handlers go before the base hide step runs. Left in place, they would be joined by a
        // second set at the next show, and one click would then count twice.
        buttonsDisposables.Clear();
        base.OnHideBegin();
        popupFX?.CancelFx();
    }
}

/// <summary>A second window to open over the probe.</summary>
public sealed class OtherProbeWindow : UIWindowX
{
    public override Contract GetContract() => this.Get<COtherProbeWindow>();
    protected override void OnZoneLoaded() => BindWindowCommands(this.Get<COtherProbeWindow>());
}

/// <summary>Probe window templates under a started window manager, with stand-in sound and ad contracts.</summary>
public sealed class ProbeFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly UIZoneX Zone = new("Probe");
    public readonly List<SoundType> Sounds = new();
    /// <summary>
    /// GameAds and Ads stay null until Start has run.
    /// </summary>
    public CGameAds GameAds = null!;
    public CAds Ads = null!;
    public readonly ReactiveProperty<bool> AdsPlaying = new(false);

    public ProbeFixture()
    {
        Assets.Clear();
        Host = new HeadlessHost();
    }

    public static SceneObject Ui(string name, Transform parent, Vector2 position, Vector2 size)
    {
        // The factory gives the object a UiRect as its transform, which is what makes the cast on
        // the following line valid.
        var obj = SceneObject.Create(name, parent, static o => new UiRect(o));
        ((UiRect)obj.Transform).Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);
        return obj;
    }

    public static UiButton Button(string name, Transform parent, Vector2 position)
    {
        var obj = Ui(name, parent, position, new Vector2(200f, 80f));
        obj.AddComponent<UiImage>();
        return obj.AddComponent<UiButton>();
    }

    /// <summary>
    /// The root is named after the last part of the path: "Windows/Probe" gives "Probe". A path
    /// without a slash is used whole, since LastIndexOf returns -1 and the slice then starts at 0.
    /// The build callback runs before the template is registered, so the parts it adds belong to
    /// the template.
    /// </summary>
    public Template Window<T>(string path, Action<T, Transform>? build = null) where T : UIBaseX, new()
    {
        var root = SceneObject.Create(path[(path.LastIndexOf('/') + 1)..], null, static o => new UiRect(o), dormantRoot: true);
        ((UiRect)root.Transform).Stretch();
        root.AddComponent<UiGroup>();
        var window = root.AddComponent<T>();
        window.Zones.Add(Zone);
        build?.Invoke(window, root.Transform);
        return Assets.RegisterTemplate(new Template(path, root));
    }

    /// <summary>Starts the window manager on a screen canvas, with the sound and ad stand-ins registered.</summary>
    public UIManagerX Start(bool registerSound = true)
    {
        // Without the sound contract nothing feeds Sounds, so Clicks stays 0.
        if (registerSound) GameFixture.RegisterStandIn<CSound>(App.Common).PlaySound.Subscribe(Sounds.Add);
        GameAds = GameFixture.RegisterStandIn<CGameAds>(App.Common);
        var adsOwner = new SceneObject("CAds stand-in");
        Ads = adsOwner.Get<CAds>();
        // The fixture's own property is put in before the contract is registered, so whoever
        // resolves CAds finds the one a test can switch.
        Ads.AdsIsPlaying = AdsPlaying;
        Modules.All.Register(Ads);

        var root = SceneObject.Create("UIManager", null, static o => new UiRect(o));
        // The root is inactive while the manager is added and given its zone, so the zone is
        // already listed when the manager becomes active.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var manager = root.AddComponent<UIManagerX>();
        manager.AvailableUIZones.Add(Zone);
        root.SetActive(true);
        return manager;
    }

    public static T Window<T>() where T : Contract => UIManagerX.Windows.Resolve<T>()!;

    public int Clicks => Sounds.Count(s => s == SoundType.ButtonClick);

    public void Dispose()
    {
        Host.Dispose();
        // The probe templates must not become windows of a later test's run.
        Assets.Clear();
    }
}
