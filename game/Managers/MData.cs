using System.Reflection;
using Engine;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Data;
using Quorvel.Utils;
using R3;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.Vibrations;

namespace Quorvel.Glimmoth.Managers;

/// <summary>
/// The data service: loads the three saved records at start, publishes them through <see cref="CData"/> with
/// the talent and level-progress lists, forwards the vibration setting to the vibrations module, and saves
/// the records when it is disabled and when the application goes to the background.
/// </summary>
public class MData : Component
{
    private CData contract = null!;
    private CConfig configManager = null!;
    private CGameplay gameplayManager = null!;
    private CVibrationsManager vibrationsManager = null!;
    private readonly CompositeDisposable lifetimeDisposables = new();
    private bool isInitialized;

    // The records this service published in its current start-up: only those are ever written back, so a
    // service disabled before its records were loaded writes nothing over the stored progress.
    [NonSerialized] private GameData? _publishedGame;
    [NonSerialized] private SettingsData? _publishedSettings;
    [NonSerialized] private UpgradesData? _publishedUpgrades;
    [NonSerialized] private CancellationTokenSource? _startup;

    /// <summary>The application's version string (the one-off fix of version "1.5" keys on it).</summary>
    public static string AppVersion { get; set; } =
        typeof(MData).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

    /// <summary>True once start-up is complete; from then on going to the background saves.</summary>
    public bool IsInitialized => isInitialized;

    protected override void OnEnable()
    {
        _startup = new CancellationTokenSource();
        StartUp(_startup.Token).Forget();
    }

    private async Task StartUp(CancellationToken cancellation)
    {
        contract = this.Get<CData>();
        configManager = await App.Common.WhenRegistered<CConfig>(cancellation);

        var settings = MSave.LoadSettingsData() ?? new SettingsData();
        contract.SettingsData.Value = settings;
        _publishedSettings = settings;
        var upgrades = MSave.LoadUpgradesData() ?? new UpgradesData();
        contract.UpgradesData.Value = upgrades;
        _publishedUpgrades = upgrades;
        var stored = MSave.LoadGameData();
        if (stored != null)
        {
            contract.GameData.Value = stored;
            AppUpgradeCheck(stored);
        }
        else
        {
            contract.GameData.Value = new GameData();
        }
        _publishedGame = contract.GameData.Value;

        InitUpgrades();
        InitLevelProgressData();
        lifetimeDisposables.Add(App.Common.Register(contract));

        vibrationsManager = await Modules.All.WhenRegistered<CVibrationsManager>(cancellation);
        lifetimeDisposables.Add(contract.Settings.VibrationsEnabled.Subscribe(vibrationsManager, static (enabled, v) => v.VibrationsEnabled.Value = enabled));

        gameplayManager = await App.Common.WhenRegistered<CGameplay>(cancellation);
        isInitialized = true;
    }

    protected override void OnDisable()
    {
        _startup?.Cancel();
        _startup = null;
        lifetimeDisposables.Clear();
        isInitialized = false;
        SaveSkins();
        if (_publishedGame != null) MSave.SaveGameData(_publishedGame);
        if (_publishedUpgrades != null) MSave.SaveUpgradesData(_publishedUpgrades);
        if (_publishedSettings != null) MSave.SaveSettingsData(_publishedSettings);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || !isInitialized) return;
        SaveSkins();
        MSave.SaveGameData(contract.Game);
        MSave.SaveUpgradesData(contract.Upgrades);
        // Settings are saved here too: an application ended from the background never runs its disable step.
        MSave.SaveSettingsData(contract.Settings);
    }

    /// <summary>Deletes every preference entry and publishes a fresh game record.</summary>
    public void ResetProgress()
    {
        Preferences.DeleteAll();
        contract.GameData.Value = new GameData();
    }

    private void AppUpgradeCheck(GameData data)
    {
        if (AppVersion != "1.5") return;
        QuorvelLog.Log("[MData][1.5] Fixing old unlocked skins");
        if (data.ClothesData.Count != 18)
        {
            QuorvelLog.Log("[MData][1.5] There's nothing to fix");
            return;
        }
        data.CurrentClothes.Value = 0;
        QuorvelLog.Log("[MData][1.5] Selected skin reset to 0");
    }

    private void InitUpgrades()
    {
        var u = contract.Upgrades;
        contract.UpgradesList.Clear();
        contract.UpgradesList.AddRange([
            u.WeaponBoostTime, u.FireSpeed, u.BossMoneyBoost, u.MoneyBoost, u.BulletPower,
            u.MoveSpeed, u.BossDamageBoost, u.BarrelExplosionPower, u.HealthBoost,
        ]);
        var c = configManager.Upgrades;
        contract.UpgradesCoefList.Clear();
        contract.UpgradesCoefList.AddRange([
            c.WeaponBoostTimeCoef, c.FireSpeedCoef, c.BossMoneyBoostCoef, c.MoneyBoostCoef, c.BulletPowerCoef,
            c.MoveSpeedCoef, c.BossDamageBoostCoef, c.BarrelExplosionPowerCoef, c.HealthBoostCoef,
        ]);
    }

    private void InitLevelProgressData()
    {
        var core = configManager.Core;
        foreach (var template in core.Levels)
        {
            if (template.Get<BonusLevel>() != null)
            {
                contract.LevelProgressDataList.Add(new LevelProgressData { LevelType = LevelType.Bonus, LevelIcon = core.BonusLevelIcon });
            }
            else if (template.Get<Level>() is { BigHumans.Count: > 0 } level)
            {
                contract.LevelProgressDataList.Add(new LevelProgressData { LevelType = LevelType.Boss, LevelIcon = level.BigHumans[0].BossIcon });
            }
            else
            {
                contract.LevelProgressDataList.Add(new LevelProgressData { LevelType = LevelType.Default, LevelIcon = core.DefaultLevelIcon });
            }
        }
    }

    /// <summary>Rebuilds the saved item lists from the shop's items; without a registered shop they stay as loaded.</summary>
    private void SaveSkins()
    {
        var shop = App.Common.Resolve<CShop>();
        var game = _publishedGame;
        if (shop == null || game == null) return;
        game.GunsData.Clear();
        foreach (var item in shop.Guns) game.GunsData.Add(new ItemData { IsUnlocked = item.IsUnlocked });
        game.ClothesData.Clear();
        foreach (var item in shop.Clothes) game.ClothesData.Add(new ItemData { IsUnlocked = item.IsUnlocked });
    }
}
