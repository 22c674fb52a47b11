/*
 * Checks the component that loads the game, settings and talent records, publishes them through
 * the CData contract and writes them back. Tests start a HeadlessHost, register the configuration,
 * add the component and then reach the records through the contract. The order of registration is
 * part of what is tested: without the configuration nothing is loaded, and until the gameplay
 * contract arrives neither going to the background nor changing a value saves anything.
 * Persistence is checked by opening a second host on the same temporary directory or by reading
 * preferences.json directly.
 */
using Engine;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Data;
using Quorvel.Glimmoth.Managers;
using TestSupport;
using Xunit;

namespace Game.Tests.Data;

public class MDataTests
{
    /// <summary>
    /// With the configuration already registered, loading and publishing finish inside
    /// AddComponent, so callers use Data in the next statement without stepping a frame.
    /// </summary>
    private static MData AddDataService() => new SceneObject(nameof(MData)).AddComponent<MData>();

    /// <summary>
    /// Resolved anew on each access, so it follows the service being replaced within a test. It
    /// throws when nothing is registered; tests that expect absence call Resolve themselves and
    /// check for null.
    /// </summary>
    private static CData Data => App.Common.Resolve<CData>() ?? throw new InvalidOperationException("CData is not registered");

    [Fact]
    public void The_data_service_publishes_fresh_records_and_fills_the_talent_lists_in_talent_order()
    {
        using var host = new HeadlessHost();
        var config = GameFixture.AddConfigService();
        AddDataService();

        Assert.Equal(0, Data.Game.Level.Value);
        Assert.True(Data.Settings.SoundEnabled.Value);
        var u = Data.Upgrades;
        // This order is a contract: other tests address talents by index, such as 0 for
        // WeaponBoostTime, 1 for FireSpeed and 3 for MoneyBoost.
        Assert.Equal([u.WeaponBoostTime, u.FireSpeed, u.BossMoneyBoost, u.MoneyBoost, u.BulletPower, u.MoveSpeed, u.BossDamageBoost, u.BarrelExplosionPower, u.HealthBoost],
            Data.UpgradesList);
        Data.UpgradesList[5].Value = 4; // the list holds the record's own values
        Assert.Equal(4, u.MoveSpeed.Value);
        var c = App.Common.Resolve<CConfig>()!.Upgrades;
        // The coefficients must follow the same order, so that one index gives both a talent's
        // level and its coefficient.
        Assert.Equal([c.WeaponBoostTimeCoef, c.FireSpeedCoef, c.BossMoneyBoostCoef, c.MoneyBoostCoef, c.BulletPowerCoef, c.MoveSpeedCoef,
            c.BossDamageBoostCoef, c.BarrelExplosionPowerCoef, c.HealthBoostCoef], Data.UpgradesCoefList);
        // Pins the configured numbers as well as the order: index 5 is MoveSpeed at 0.25 and index
        // 7 BarrelExplosionPower at 25.
        Assert.Equal([0.5f, 0.3f, 10f, 1f, 0.5f, 0.25f, 0.5f, 25f, 1f], Data.UpgradesCoefList);
        _ = config;
    }

    [Fact]
    public void Disabling_before_the_records_are_loaded_writes_nothing()
    {
        using var dir = new TempDir();
        using (new HeadlessHost(dataDirectory: dir.Path))
        {
            // A level other than the default is stored first, so that fresh records written over
            // it would show.
            var stored = new GameData();
            stored.Level.Value = 7;
            MSave.SaveGameData(stored);
        }
        // The whole text is the baseline, so a change to any key is caught, not just one to the
        // level.
        string before = File.ReadAllText(Path.Combine(dir.Path, "preferences.json"));

        using (var host = new HeadlessHost(dataDirectory: dir.Path))
        {
            var data = AddDataService(); // no configuration yet: it waits before loading anything
            host.Step(3);
            // Switches off the whole scene object, where other tests disable just the component.
            data.SceneObject.SetActive(false);
            Assert.Null(App.Common.Resolve<CData>());
            // The configuration arriving later does not wake the disabled service.
            GameFixture.AddConfigService();
            Assert.Null(App.Common.Resolve<CData>());
        }

        Assert.Equal(before, File.ReadAllText(Path.Combine(dir.Path, "preferences.json")));
        using var check = new HeadlessHost(dataDirectory: dir.Path);
        Assert.Equal(7, MSave.LoadGameData()!.Level.Value);
        // The first host stored game data alone, so a settings key here would mean that default
        // settings had been written.
        Assert.False(Preferences.HasKey(MSave.KeySettingsData));
    }

    [Fact]
    public void Disabling_saves_every_record_and_unregisters_the_contract()
    {
        using var dir = new TempDir();
        using (var host = new HeadlessHost(dataDirectory: dir.Path))
        {
            GameFixture.AddConfigService();
            var data = AddDataService();
            // One value is changed in each of the three records, so that a record left out of the
            // save is noticed.
            Data.Game.Money.Value = 250f;
            Data.Settings.MusicEnabled.Value = false;
            Data.UpgradesList[0].Value = 2;
            data.Enabled = false;
            Assert.Null(App.Common.Resolve<CData>());
        }
        // A new host has to load from the directory, so the values cannot come from the first
        // service's memory.
        using var check = new HeadlessHost(dataDirectory: dir.Path);
        Assert.Equal(250f, MSave.LoadGameData()!.Money.Value);
        Assert.False(MSave.LoadSettingsData()!.MusicEnabled.Value);
        Assert.Equal(2, MSave.LoadUpgradesData()!.WeaponBoostTime.Value);
    }

    [Fact]
    public void Going_to_the_background_saves_game_talents_and_settings_only_once_start_up_is_complete()
    {
        using var dir = new TempDir();
        using var host = new HeadlessHost(dataDirectory: dir.Path);
        GameFixture.AddConfigService();
        // Registered ahead of the service, so that the gameplay contract is the one thing start-up
        // still waits for.
        var vibrations = GameFixture.RegisterVibrations();
        var data = AddDataService();
        Data.Game.Level.Value = 4;
        Data.Settings.SoundEnabled.Value = false;
        Data.UpgradesList[1].Value = 3;

        // Start-up waits for the gameplay contract: going to the background before that saves nothing.
        host.SetBackground(true);
        host.Step();
        // Null means that no game record is stored at all, although the level was already changed
        // in memory.
        Assert.Null(MSave.LoadGameData());
        host.SetBackground(false);

        // Registering the contract completes start-up at once: the flag is checked before another
        // frame is stepped.
        GameFixture.RegisterGameplay();
        Assert.True(data.IsInitialized);
        // The host was brought back to the foreground above, so this is a new change to the
        // background, now with start-up complete.
        host.SetBackground(true);
        host.Step();

        // Read back from the store file, as the next launch would after the process was ended in the background.
        var store = new PreferenceStore(Path.Combine(dir.Path, "preferences.json"));
        Assert.Equal(4, RecordJson.Read<GameData>(store.GetString(MSave.KeyGameData)).Level.Value);
        Assert.False(RecordJson.Read<SettingsData>(store.GetString(MSave.KeySettingsData)).SoundEnabled.Value);
        Assert.Equal(3, RecordJson.Read<UpgradesData>(store.GetString(MSave.KeyUpgradesData)).FireSpeed.Value);
        _ = vibrations;
    }

    [Fact]
    public void The_vibration_setting_is_forwarded_to_the_vibrations_module_at_once_and_on_every_change()
    {
        using var host = new HeadlessHost();
        GameFixture.AddConfigService();
        AddDataService();
        // Registered after the service on purpose: the service has to pick up a module that
        // arrives later than itself.
        var vibrations = GameFixture.RegisterVibrations();
        Assert.True(vibrations.VibrationsEnabled.Value);
        // No frame passes before the check, so the new value must be forwarded within the
        // assignment.
        Data.Settings.VibrationsEnabled.Value = false;
        Assert.False(vibrations.VibrationsEnabled.Value);
    }

    [Fact]
    public void Saving_rebuilds_the_item_lists_from_the_shop_and_keeps_them_as_loaded_without_one()
    {
        using var dir = new TempDir();
        using (var host = new HeadlessHost(dataDirectory: dir.Path))
        {
            var stored = new GameData();
            stored.GunsData.Add(new ItemData { IsUnlocked = true });
            stored.GunsData.Add(new ItemData { IsUnlocked = true });
            MSave.SaveGameData(stored);
            GameFixture.AddConfigService();
            // Loads and saves again at once with no shop registered; the two stored guns must
            // survive that round trip.
            AddDataService().Enabled = false;
            Assert.Equal(2, MSave.LoadGameData()!.GunsData.Count);

            var shop = GameFixture.RegisterStandIn<CShop>(App.Common);
            // Three guns against two stored entries: appending would give five and keeping the old
            // list two, so just a rebuild gives the expected three.
            shop.Guns.Add(new ShopItem { IsUnlocked = true });
            shop.Guns.Add(new ShopItem { IsUnlocked = false });
            shop.Guns.Add(new ShopItem { IsUnlocked = true });
            shop.Clothes.Add(new ShopItem { IsUnlocked = true });
            var data = AddDataService();
            data.Enabled = false;
        }
        using var check = new HeadlessHost(dataDirectory: dir.Path);
        var saved = MSave.LoadGameData()!;
        // The entries keep the shop's order, because an item is identified by its position in the
        // list.
        Assert.Equal([true, false, true], saved.GunsData.Select(i => i.IsUnlocked));
        Assert.Equal([true], saved.ClothesData.Select(i => i.IsUnlocked));
    }

    /// <summary>
    /// The first row meets both conditions and resets the selection from 5 to 0. The others break
    /// one condition each, with one entry too few, one too many or another version, and keep 5.
    /// </summary>
    [Theory]
    [InlineData("1.5", 18, 0)]
    [InlineData("1.5", 17, 5)]
    [InlineData("1.5", 19, 5)]
    [InlineData("1.6", 18, 5)]
    public void The_version_fix_resets_the_clothes_only_for_version_1_5_with_18_clothes_entries(string version, int entries, int clothesAfter)
    {
        // AppVersion is static and outlives the test, so the old value is put back in the finally
        // block even when an assert fails.
        string previous = MData.AppVersion;
        try
        {
            // Set before the service is added, because the fix is applied while the records load.
            MData.AppVersion = version;
            using var host = new HeadlessHost();
            var stored = new GameData();
            stored.CurrentClothes.Value = 5;
            for (int i = 0; i < entries; i++) stored.ClothesData.Add(new ItemData());
            MSave.SaveGameData(stored);
            GameFixture.AddConfigService();
            AddDataService();
            Assert.Equal(clothesAfter, Data.Game.CurrentClothes.Value);
        }
        finally
        {
            MData.AppVersion = previous;
        }
    }

    [Fact]
    public void A_corrupt_stored_record_starts_fresh_and_the_service_still_registers()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // JSON cut off after the colon, as a half-written record would be, so parsing it must
        // fail.
        Preferences.SetString(MSave.KeyUpgradesData, "{\"MoveSpeed\":");
        GameFixture.AddConfigService();
        AddDataService();
        Assert.Equal(0, Data.Upgrades.MoveSpeed.Value);
        // The unreadable text is kept word for word under the suffixed key, so starting fresh does
        // not destroy it.
        Assert.Equal("{\"MoveSpeed\":", Preferences.GetString(MSave.KeyUpgradesData + MSave.CorruptSuffix));
    }

    /// <summary>
    /// Negative values rise to 0 and a level too high drops to LevelLimit - 1. The rows with 999999
    /// and 1e30 are in range and must come through unchanged; money has no upper limit at that
    /// size.
    /// </summary>
    [Theory]
    [InlineData("Level", -5d, 0d)]
    [InlineData("Level", 2147483647d, MData.LevelLimit - 1d)]
    [InlineData("Level", 999999d, 999999d)]
    [InlineData("PreviousLevel", -1d, 0d)]
    [InlineData("Money", -500d, 0d)]
    [InlineData("Money", 1e30, 1e30)]
    [InlineData("Lootboxes", -3d, 0d)]
    public void Stored_values_no_play_can_reach_are_brought_into_range_at_load_with_a_warning(string field, double stored, double loaded)
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var record = new GameData();
        // Money and level get known values first, so the test can tell whether repairing one field
        // disturbs another.
        record.Money.Value = 40f;
        record.Level.Value = 7;
        switch (field)
        {
            case "Money": record.Money.Value = (float)stored; break;
            case "Level": record.Level.Value = (int)stored; break;
            case "PreviousLevel": record.PreviousLevel.Value = (int)stored; break;
            case "Lootboxes": record.Lootboxes.Value = (int)stored; break;
        }
        MSave.SaveGameData(record);
        GameFixture.AddConfigService();
        AddDataService();

        var game = Data.Game;
        double now = field switch
        {
            "Money" => game.Money.Value,
            "Level" => game.Level.Value,
            "PreviousLevel" => game.PreviousLevel.Value,
            _ => game.Lootboxes.Value,
        };
        // The tolerance grows with the value: 1e30 is rounded when stored as a float and gets
        // 1e27, while an expected 0 gets 0.001.
        Assert.Equal(loaded, now, 1e-3 * Math.Max(1, Math.Abs(loaded)));
        // Filtered by prefix, so that warnings from other modules do not count.
        var warnings = log.Of(LogType.Warning).Where(w => w.StartsWith("[MData]", StringComparison.Ordinal)).ToList();
        // A value in range must load silently; a repaired one must give exactly one warning, and
        // that must name the field.
        if (stored == loaded) Assert.Empty(warnings);
        else Assert.Contains(field, Assert.Single(warnings));
        // The level's number and its progression name stay in range for the highest level kept.
        Assert.Equal("Level_1000000", MGameplay.ProgressionName(MData.LevelLimit - 1));
        // The fields that were not under test must still hold the 40 and 7 set above.
        if (field != "Money") Assert.Equal(40f, game.Money.Value);
        if (field != "Level") Assert.Equal(7, game.Level.Value);
    }

    [Fact]
    public void Once_start_up_is_complete_every_change_is_on_disk_at_the_end_of_its_frame_without_a_quit()
    {
        using var dir = new TempDir();
        using var host = new HeadlessHost(dataDirectory: dir.Path);
        GameFixture.AddConfigService();
        GameFixture.RegisterVibrations();
        var shop = GameFixture.RegisterStandIn<CShop>(App.Common);
        shop.Guns.Add(new ShopItem { IsUnlocked = true });
        shop.Guns.Add(new ShopItem());
        AddDataService();
        // Changed before start-up completes; the value must wait in memory and reach the disk with
        // the first save afterwards.
        Data.Game.Money.Value = 10f;
        host.Step(30);
        // Before start-up is complete nothing is written.
        Assert.False(File.Exists(dir.File("preferences.json")));
        // The last contract start-up waits for; the single frame after it must already write the
        // file.
        GameFixture.RegisterGameplay();
        host.Step();

        // Read from the file, as the next start after a killed process would.
        PreferenceStore OnDisk() => new(dir.File("preferences.json"));
        // Opens the file again on each call, so every check sees what is on disk at that moment
        // and not an earlier read.
        GameData Game() => RecordJson.Read<GameData>(OnDisk().GetString(MSave.KeyGameData));
        Assert.Equal(10f, Game().Money.Value);

        // The entries run in order on the same records, so expected values build on earlier ones:
        // the payment turns 10 into 35. The gun unlock changes the shop and not a record, so it
        // shows that shop changes trigger a save too.
        var changes = new (string What, Action Change, Func<bool> Saved)[]
        {
            ("a payment", () => Data.Game.Money.Value += 25f, () => Game().Money.Value == 35f),
            ("a chest key", () => Data.Game.Lootboxes.Value = 2, () => Game().Lootboxes.Value == 2),
            ("the next level", () => Data.Game.Level.Value = 4, () => Game().Level.Value == 4),
            ("a gun selected", () => Data.Game.CurrentGun.Value = 1, () => Game().CurrentGun.Value == 1),
            ("a gun unlocked", () => shop.Guns[1].IsUnlocked = true, () => Game().GunsData.Count == 2 && Game().GunsData[1].IsUnlocked),
            ("a talent", () => Data.UpgradesList[3].Value = 2, () => RecordJson.Read<UpgradesData>(OnDisk().GetString(MSave.KeyUpgradesData)).MoneyBoost.Value == 2),
            ("a setting", () => Data.Settings.MusicEnabled.Value = false, () => !RecordJson.Read<SettingsData>(OnDisk().GetString(MSave.KeySettingsData)).MusicEnabled.Value),
        };
        foreach (var (what, change, saved) in changes)
        {
            // Lets the spacing since the previous save run out first; otherwise this change could
            // be held back and miss the end of its own frame.
            host.RunFor(MData.SaveSpacing);
            change();
            host.Step();
            Assert.True(saved(), $"{what} was not on disk at the end of its frame");
        }

        // A run of coin payments, one a frame: the last is on disk within the spacing of saves.
        for (int i = 0; i < 30; i++)
        {
            // Payments in successive frames can come faster than the spacing lets saves through,
            // so the file may lag behind during the run.
            Data.Game.Money.Value += 1f;
            host.Step();
        }
        host.RunFor(MData.SaveSpacing);
        // 35 after the payment above plus 30 coins of 1 makes 65, so the last coin was not dropped
        // with a delayed save.
        Assert.Equal(65f, Game().Money.Value);
    }
}
