using Engine;
using Game.Tests.Flow;
using Game.Tests.Windows;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Data;
using Quorvel.Glimmoth.Managers;
using TestSupport;
using Xunit;

namespace Game.Tests.Data;

/// <summary>A desktop process can end at any moment without a quit: what was won and bought is already on disk.</summary>
public class CrashSaveTests
{
    [Fact]
    public void A_process_ended_without_its_quit_after_a_won_level_s_reward_loses_nothing_that_was_paid()
    {
        using var dir = new TempDir();
        string expected, expectedSettings, expectedUpgrades;
        using (var w = new FlowWorld(level: 2, dataDirectory: dir.Path, game: static g =>
               {
                   g.Money.Value = 5000f;
                   g.Lootboxes.Value = 1;
               }))
        {
            var road = new MainRoadTests.Road(w);
            w.WaitForMenu();
            // A setting, a talent and a gun bought in the menu before playing.
            w.Data.Settings.MusicEnabled.Value = false;
            w.Data.UpgradesList[0].Value += 1;
            App.Common.Resolve<CShop>()!.BuyRandomGun.Execute(0);
            Assert.Contains(App.Common.Resolve<CShop>()!.Guns, g => g.IsUnlocked && g != App.Common.Resolve<CShop>()!.Guns[0]);

            road.PlayFromMenu();
            road.Win();
            Assert.True(road.TakeReward(throughAd: false, watch: false) > 0f);
            road.NextFromGift(3);
            Assert.Equal(3, w.Data.Game.Level.Value);
            w.RunFor(MData.SaveSpacing);

            // What the next start must find: the records as they are now, with the shop's unlocks in them.
            var shop = App.Common.Resolve<CShop>()!;
            var game = w.Data.Game;
            var snapshot = RecordJson.Read<GameData>(RecordJson.Write(game));
            snapshot.GunsData.Clear();
            foreach (var g in shop.Guns) snapshot.GunsData.Add(new ItemData { IsUnlocked = g.IsUnlocked });
            snapshot.ClothesData.Clear();
            foreach (var c in shop.Clothes) snapshot.ClothesData.Add(new ItemData { IsUnlocked = c.IsUnlocked });
            snapshot.FortuneWheelRefreshTime.Value = 0f; // counted down as it goes, and worked out from the clock at start
            expected = RecordJson.Write(snapshot);
            expectedSettings = RecordJson.Write(w.Data.Settings);
            expectedUpgrades = RecordJson.Write(w.Data.Upgrades);
            // The world ends here: the runtime stops without its quit steps, as a killed process does.
        }

        var store = new PreferenceStore(Path.Combine(dir.Path, "preferences.json"));
        var stored = RecordJson.Read<GameData>(store.GetString(MSave.KeyGameData));
        stored.FortuneWheelRefreshTime.Value = 0f;
        Assert.Equal(expected, RecordJson.Write(stored));
        Assert.Equal(expectedSettings, store.GetString(MSave.KeySettingsData));
        Assert.Equal(expectedUpgrades, store.GetString(MSave.KeyUpgradesData));
    }
}
