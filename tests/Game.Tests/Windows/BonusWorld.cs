using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Game.Tests.Services;
using Glimmoth.Content.Templates.Windows;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Sdk.Settings;
using TestSupport;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

/// <summary>
/// The popup windows' world (<see cref="PopupWorld"/>) with the fortune-wheel, prize and present windows
/// added, and the wheel timer service on a device clock of its own, in a headless run. The main menu is
/// opened first, as in play, so the windows have the menu under them.
/// </summary>
public sealed class BonusWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public PopupWorld World { get; }

    /// <summary>Every sound asked for, in order.</summary>
    public List<SoundType> Sounds { get; } = new();
    /// <summary>Every item the windows asked the shop to select.</summary>
    public List<ShopItem> Selected { get; } = new();

    private BonusWorld(HeadlessHost host, LogCapture log, PopupWorld world)
    {
        Host = host;
        Log = log;
        World = world;
        PopupWorld.Sound.PlaySound.Subscribe(Sounds.Add);
        PopupWorld.Shop.SelectShopItem.Subscribe(Selected.Add);
    }

    /// <summary>
    /// A headless run with the world built, the first rewarded ad loaded (unless ads never load or
    /// <paramref name="waitForAds"/> is false) and the main menu open.
    /// </summary>
    public static BonusWorld Start(Action<Dictionary<string, JsonObject>>? edit = null, AdsSimulation simulation = AdsSimulation.Normal,
        bool waitForAds = true, Action? beforeWindows = null)
    {
        var log = new LogCapture();
        var host = new HeadlessHost(frameTime: PopupWorld.FrameTime);
        var world = PopupWorld.Build(edit, simulation, () =>
        {
            beforeWindows?.Invoke();
            AddBonusWindows();
        });
        var w = new BonusWorld(host, log, world);
        host.Step();
        if (waitForAds && simulation != AdsSimulation.Unavailable)
            if (!host.RunUntil(static () => PopupWorld.GameAds.CanShowRewarded.Value, 5f)) throw new InvalidOperationException("No rewarded ad loaded.");
        PopupWorld.Window<CUIMain>().Open.Execute();
        host.Step();
        return w;
    }

    /// <summary>What this world adds to the popup windows' world before its windows are made: the wheel timer and the three windows.</summary>
    public static void AddBonusWindows()
    {
        ServiceWorld.RegisterClock();
        ServiceWorld.Add<MFortuneWheel>();
        BonusWindowTemplates.Register();
    }

    public void Run(float seconds) => Host.RunFor(seconds);

    public bool RunUntil(Func<bool> condition, float seconds = 10f) => Host.RunUntil(condition, seconds);

    /// <summary>Taps a button where the player sees it.</summary>
    public void Tap(UiButton button) => Host.Tap(((UiRect)button.Transform).ScreenCenter());

    public T Get<T>() where T : UIBaseX => World.Get<T>();

    public UIFortuneWheel Wheel => Get<UIFortuneWheel>();
    public UIPrize Prize => Get<UIPrize>();
    public UIPresent Present => Get<UIPresent>();

    public static Quorvel.Glimmoth.Data.GameData Game => PopupWorld.Data.Game;

    /// <summary>Every gun and clothes item unlocked, or only those of one kind.</summary>
    public static void Unlock(bool guns = true, bool clothes = true)
    {
        if (guns) foreach (var i in PopupWorld.Shop.Guns) i.IsUnlocked = true;
        if (clothes) foreach (var i in PopupWorld.Shop.Clothes) i.IsUnlocked = true;
    }

    /// <summary>Plays the ad on screen: watched to its end, closed once it may be, or (for a failing network) nothing to do.</summary>
    public void AnswerAd(AdAnswer answer)
    {
        switch (answer)
        {
            case AdAnswer.Watched:
                Run(0.2f);
                if (!PopupWorld.Sdk.CompleteAd()) throw new InvalidOperationException("No ad on screen to watch.");
                break;
            case AdAnswer.Skipped:
                Run(1.2f);
                if (!PopupWorld.Sdk.CloseAd()) throw new InvalidOperationException("No ad on screen to close.");
                break;
        }
        Run(0.2f);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        ForgetTemplates();
    }

    /// <summary>
    /// Forgets every registered template and asset. A window template names the window zone of the world that
    /// registered it; kept from an earlier world it would name a zone the next world's window manager does not
    /// have, so the next load registers everything afresh.
    /// </summary>
    public static void ForgetTemplates() => Assets.Clear();
}

/// <summary>How a test answers a rewarded ad.</summary>
public enum AdAnswer
{
    Watched,
    Skipped,
    /// <summary>The network fails the show (the world was started with <see cref="AdsSimulation.FailShow"/>).</summary>
    ShowFailed,
}
