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
/// The data service: loads the three saved records at start (bringing stored values that are out of range
/// back into it), publishes them through <see cref="CData"/> with the talent and level-progress lists,
/// forwards the vibration setting to the vibrations module, and saves the records when it is disabled, when
/// the application goes to the background, and, once start-up is complete, at the end of every frame in
/// which a record's value or a shop item's unlock changed. A desktop process can end without warning (a
/// crash, a killed process, a power cut), so progress is written as it is made: a level's reward, a
/// purchase, a chest, a setting. Saves that follow each other closely are spaced by <see cref="SaveSpacing"/>.
/// </summary>
public class MData : Component
{
    /// <summary>
    /// Stored levels at or above this are brought down to one below it: "LEVEL {n}" and the progression
    /// names ("Level_{n}") count from 1 and must not overflow.
    /// </summary>
    public const int LevelLimit = 1_000_000;

    /// <summary>Least real time between two saves that follow changes, so a run of coin payments costs a few writes, not one a frame.</summary>
    public const float SaveSpacing = 0.25f;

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

    // Change-following saves: the records' values mark a change (the wheel's refresh time excepted: it
    // counts down every second and is recomputed from the clock at start), and so does any shop item's unlock.
    [NonSerialized] private readonly CompositeDisposable _recordWatch = new();
    [NonSerialized] private bool _changed;
    [NonSerialized] private float _lastSaveTime = float.NegativeInfinity;
    [NonSerialized] private CShop? _shop;
    [NonSerialized] private (ulong Guns, ulong Clothes, int Count)? _unlocks;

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
            BringIntoRange(stored);
            contract.GameData.Value = stored;
            AppUpgradeCheck(stored);
        }
        else
        {
            contract.GameData.Value = new GameData();
        }
        _publishedGame = contract.GameData.Value;
        WatchRecords();
        lifetimeDisposables.Add(contract.GameData.Skip(1).Subscribe(this, static (_, d) =>
        {
            d.WatchRecords();
            d._changed = true;
        }));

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
        _recordWatch.Clear();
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

    protected override void OnLateUpdate()
    {
        if (!isInitialized) return;
        if (UnlocksChanged()) _changed = true;
        if (!_changed || Clock.RealtimeSinceStartup - _lastSaveTime < SaveSpacing) return;
        _changed = false;
        _lastSaveTime = Clock.RealtimeSinceStartup;
        SaveSkins();
        // A failed write keeps the records in the store's memory; the next change or save point tries again.
        MSave.SaveAll(contract.Game, contract.Upgrades, contract.Settings);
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

    /// <summary>Stored values no play can reach are brought into range, each with a warning.</summary>
    private static void BringIntoRange(GameData data)
    {
        Clamp(data.Level, nameof(GameData.Level));
        Clamp(data.PreviousLevel, nameof(GameData.PreviousLevel));
        if (data.Lootboxes.Value < 0) Replace(data.Lootboxes, 0, nameof(GameData.Lootboxes));
        float money = data.Money.Value;
        if (!float.IsFinite(money) || money < 0f)
        {
            QuorvelLog.LogWarningFormat("[MData] The saved {0} {1} is out of range; {2} is used", nameof(GameData.Money), money, 0);
            data.Money.Value = 0f;
        }

        static void Clamp(ReactiveProperty<int> level, string name)
        {
            if (level.Value < 0) Replace(level, 0, name);
            else if (level.Value >= LevelLimit) Replace(level, LevelLimit - 1, name);
        }

        static void Replace(ReactiveProperty<int> field, int value, string name)
        {
            QuorvelLog.LogWarningFormat("[MData] The saved {0} {1} is out of range; {2} is used", name, field.Value, value);
            field.Value = value;
        }
    }

    private void WatchRecords()
    {
        _recordWatch.Clear();
        Watch(contract.Game);
        Watch(contract.Upgrades);
        Watch(contract.Settings);
    }

    private void Watch(object record)
    {
        foreach (var f in record.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.Name == nameof(GameData.FortuneWheelRefreshTime)) continue;
            switch (f.GetValue(record))
            {
                case ReactiveProperty<int> i:
                    _recordWatch.Add(i.Skip(1).Subscribe(this, static (_, d) => d._changed = true));
                    break;
                case ReactiveProperty<float> fl:
                    _recordWatch.Add(fl.Skip(1).Subscribe(this, static (_, d) => d._changed = true));
                    break;
                case ReactiveProperty<bool> b:
                    _recordWatch.Add(b.Skip(1).Subscribe(this, static (_, d) => d._changed = true));
                    break;
            }
        }
    }

    /// <summary>Whether a shop item was unlocked (or the lists rebuilt) since the last look; the unlock flags are plain values.</summary>
    private bool UnlocksChanged()
    {
        _shop ??= App.Common.Resolve<CShop>();
        if (_shop == null) return false;
        var now = (Mask(_shop.Guns), Mask(_shop.Clothes), _shop.Guns.Count * 1000 + _shop.Clothes.Count);
        bool changed = _unlocks is { } before && before != now;
        _unlocks = now;
        return changed;

        static ulong Mask(ReactiveCollection<ShopItem> items)
        {
            ulong mask = 0;
            for (int i = 0; i < items.Count; i++)
                if (items[i].IsUnlocked) mask ^= 1UL << (i & 63);
            return mask;
        }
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
