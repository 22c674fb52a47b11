/*
 * Drives the chest room window through taps, contract commands and simulated time, then checks the
 * saved keys and money, the shown objects, the animations and the reported events. Most tests
 * start a ChestRoomWorld, change money, unlocks or chest chances, and only then open the room,
 * because the best prize is picked from what is still locked at that point. A tap spends the key
 * at once, while the money or the prize picture appears after the configured opening delay, so the
 * tests advance the clock between those checks. Two tests call the window's static drawing and
 * rounding methods directly and need no world.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Glimmoth.Content.Templates.Windows;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Sdk.Settings;
using Xunit;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.Ads;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

public class ChestRoomTests
{
    /// <summary>
    /// Keys and Money are looked up in the current world's data on each read, so they belong to the
    /// world the test has just started and should be read only after Start.
    /// </summary>
    private static ReactiveProperty<int> Keys => PopupWorld.Data.Game.Lootboxes;
    private static ReactiveProperty<float> Money => PopupWorld.Data.Game.Money;

    /// <summary>
    /// Call this between Start and Open: the shop's items come with the world, and the room chooses
    /// its best prize from the items still locked when it opens.
    /// </summary>
    private static void UnlockAll(bool guns = true, bool clothes = true)
    {
        if (guns) foreach (var i in PopupWorld.Shop.Guns) i.IsUnlocked = true;
        if (clothes) foreach (var i in PopupWorld.Shop.Clothes) i.IsUnlocked = true;
    }

    /// <summary>Chest chances set so the best reward never comes before the sixth chest (or always comes first).</summary>
    private static Action<Dictionary<string, JsonObject>> Chances(float money, float skin = 15f, float gun = 15f) => json =>
    {
        // The edit is passed through Start into the building of the world, so it changes the
        // settings before the window exists. The indexer throws if the shop file is not among the
        // loaded ones, which stops a test from running with unchanged chances.
        var shop = json["ShopConfig/ShopConfig.json"];
        shop["moneyRewardChance"] = money;
        shop["skinRewardChance"] = skin;
        shop["gunRewardChance"] = gun;
    };

    /// <summary>
    /// Reads the button's own active flag only, not those of its parents, so it tells what the room
    /// decided for this button even while the room itself is hidden.
    /// </summary>
    private static bool Shown(UiButton button) => button.SceneObject.ActiveSelf;

    /// <summary>
    /// Builds a new list on each call, so taking its first element again after a chest opens gives
    /// the next closed chest in room order.
    /// </summary>
    private static List<UILootboxItem> Closed(UILootboxes room) => room.Lootboxes.Where(static l => !l.IsOpened).ToList();

    [Fact]
    public void Opening_shows_nine_closed_chests_the_keys_the_floored_money_and_the_best_prize_with_the_UI3D_camera_on()
    {
        using var w = ChestRoomWorld.Start();
        // The fraction tells flooring from rounding: 1250.7 must read 1250, where rounding would
        // give 1251.
        Money.Value = 1250.7f;
        var room = w.Open(keys: 3);

        Assert.True(w.World.Gameplay.UI3DCameraEnabled.Value);
        // Three keys, then the ad's keys each time they run out, open every chest exactly.
        Assert.Equal(9, room.Lootboxes.Count);
        // Three keys leave 9 - 3 = 6 chests, which two ads of 3 keys cover. A gift of 4 would
        // leave a remainder of 2 and fail here, so changing that setting or the number of chests
        // means looking at both.
        Assert.Equal(0, (room.Lootboxes.Count - 3) % PopupWorld.Config.Core.AdsAdditionalKeys);
        foreach (var chest in room.Lootboxes)
        {
            Assert.True(chest.Lootbox.ActiveSelf && chest.Chest.ActiveSelf && chest.OpenButton.SceneObject.ActiveSelf);
            Assert.True(chest.OpenButton.Enabled && chest.RewardedButton.Enabled && !chest.IsOpened);
            Assert.False(chest.MoneyIcon.SceneObject.ActiveSelf || chest.ItemIcon.SceneObject.ActiveSelf || chest.Text.SceneObject.ActiveSelf);
            Assert.False(chest.Particles.ActiveSelf || chest.RewardedButton.SceneObject.ActiveSelf);
            // The idle runs on animator layer 1. The opening and the attention hop are read from
            // layer 0 in the tests below, so the two layers must not be swapped.
            Assert.Equal(UILootboxItem.IdleState, chest.Animator.GetCurrentState(1).Name);
        }
        Assert.Equal("1250", room.MoneyText.Text);
        Assert.True(room.KeysLayout.ActiveSelf);
        Assert.All(room.EnabledKeys, k => Assert.True(k.ActiveSelf));
        Assert.All(room.DisabledKeys, k => Assert.False(k.ActiveSelf));
        Assert.False(Shown(room.AdButton) || Shown(room.NoThanksButton) || Shown(room.BackButton));
        Assert.Equal("+3 KEYS", room.AdButtonText.Text);
        Assert.NotNull(room.BestReward);
        Assert.True(room.BestRewardIPanel.ActiveSelf);
        Assert.Same(room.BestReward!.Preview, room.BestRewardIcon.Sprite);
        Assert.False(room.BestReward.IsUnlocked);
        // The chests idle out of step.
        Assert.True(room.Lootboxes.Select(c => c.Animator.GetCurrentState(1).NormalizedTime).Distinct().Count() > 3);

        // Hiding must switch off both the camera and the chest models, since the models are drawn
        // by that camera and not by the window's own UI.
        ChestRoomWorld.Contract.Hide.Execute();
        Assert.False(w.World.Gameplay.UI3DCameraEnabled.Value);
        Assert.All(room.Lootboxes, c => Assert.False(c.Lootbox.ActiveSelf));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(3, 0)]
    [InlineData(5, 0)]
    public void The_key_row_shows_a_held_key_for_each_key_and_an_empty_place_for_the_rest(int keys, int empty)
    {
        using var w = ChestRoomWorld.Start(waitForAds: false);
        var room = w.Open(keys: 3);
        // Calls the row's update directly, so the number drawn differs from the three keys saved.
        // The row has three places: 1 key gives one held and two empty, and 5 keys still fill just
        // three.
        room.UpdateKeys(keys);
        Assert.Equal(3 - empty, room.EnabledKeys.Count(static k => k.ActiveSelf));
        Assert.Equal(empty, room.DisabledKeys.Count(static k => k.ActiveSelf));
        // In each place exactly one of the two pictures is on, which the two counts alone would
        // not prove if both were on in one place and neither in another.
        for (int i = 0; i < 3; i++) Assert.NotEqual(room.EnabledKeys[i].ActiveSelf, room.DisabledKeys[i].ActiveSelf);
    }

    [Fact]
    public void Each_key_opens_one_chest_and_pays_its_money_after_the_opening_then_the_key_ad_shows_and_the_decline_after_its_delay()
    {
        // The money chance dwarfs the 15 each for skins and guns, so the three chests opened here
        // pay money and not the prize.
        using var w = ChestRoomWorld.Start(Chances(money: 1e6f));
        var sounds = new List<SoundType>();
        // Subscribed before the room opens, so the later comparison with a single sound also shows
        // that neither opening the room nor the tap asks for another one.
        PopupWorld.Sound.PlaySound.Subscribe(sounds.Add);
        Money.Value = 100f;
        var room = w.Open(keys: 3);
        var shop = PopupWorld.Config.Shop;

        var first = room.Lootboxes[0];
        w.Tap(first.OpenButton);
        Assert.Equal(2, Keys.Value);
        Assert.True(first.IsOpened);
        Assert.False(first.OpenButton.Enabled || first.RewardedButton.Enabled);
        Assert.Equal([SoundType.OpenLootbox], sounds);
        // The money comes after the opening.
        w.Run(shop.LootboxOpenDelayTime * 0.5f);
        Assert.Equal(100f, Money.Value);
        Assert.True(first.Lootbox.ActiveSelf);
        // The two waits add up to the opening delay plus 0.1 seconds. The first half proves that
        // nothing is paid early, and the small extra lets the payment land.
        w.Run(shop.LootboxOpenDelayTime * 0.5f + 0.1f);
        float paid = Money.Value - 100f;
        Assert.InRange(paid, shop.MinMoneyReward, shop.MaxMoneyReward);
        // Chest money is a whole number, so the difference equals its own rounding. Starting from
        // 100 keeps the float subtraction exact for such small sums.
        Assert.Equal(MathF.Round(paid), paid);
        Assert.Equal("+" + paid.ToString("0", System.Globalization.CultureInfo.InvariantCulture), first.Text.Text);
        Assert.False(first.Lootbox.ActiveSelf || first.ItemIcon.SceneObject.ActiveSelf);
        Assert.True(first.MoneyIcon.SceneObject.ActiveSelf && first.Text.SceneObject.ActiveSelf);
        Assert.Same(room.MoneySprite, first.MoneyIcon.Sprite);
        Assert.Equal(WindowText.MoneyFloored(Money.Value), room.MoneyText.Text);

        // An opened chest takes no second key.
        w.Tap(first.OpenButton);
        Assert.Equal(2, Keys.Value);

        // A settle of 0.1 seconds does not wait for the payment. That is enough here because the
        // key and the opened count change at the tap.
        w.OpenChest(room.Lootboxes[1], 0.1f);
        w.OpenChest(room.Lootboxes[2], 0.1f);
        Assert.Equal(0, Keys.Value);
        Assert.Equal(3, room.OpenedLootboxNumber);
        Assert.True(Shown(room.AdButton) && room.AdButtonEnabled);
        Assert.False(room.KeysLayout.ActiveSelf || Shown(room.BackButton));
        Assert.False(Shown(room.NoThanksButton));
        // The last chest has already used 0.1 seconds of the delay. This wait brings the total to
        // 0.2 seconds short of it, and the next 0.4 seconds to 0.2 past it, so the decline button
        // is checked on both sides of its moment.
        w.Run(PopupWorld.Config.Core.NoThanksButtonDelay - 0.3f);
        Assert.False(Shown(room.NoThanksButton));
        w.Run(0.4f);
        Assert.True(Shown(room.NoThanksButton));

        // Without keys a closed chest does nothing, and the count stays at 0.
        var closed = room.Lootboxes[3];
        w.Tap(closed.OpenButton);
        Assert.Equal(0, Keys.Value);
        Assert.False(closed.IsOpened);
        Assert.Equal(3, room.OpenedLootboxNumber);
    }

    /// <summary>
    /// ShowFailed is not something the test does to a running ad: it is chosen at Start through the
    /// simulation mode, and the other two are played out after the tap.
    /// </summary>
    public enum AdEnd { Watched, ClosedEarly, ShowFailed }

    [Theory]
    [InlineData(AdEnd.Watched)]
    [InlineData(AdEnd.ClosedEarly)]
    [InlineData(AdEnd.ShowFailed)]
    public void The_key_ad_gives_the_keys_whatever_its_result_and_the_room_goes_on(AdEnd end)
    {
        using var w = ChestRoomWorld.Start(simulation: end == AdEnd.ShowFailed ? AdsSimulation.FailShow : AdsSimulation.Normal);
        var room = w.Open(keys: 1);
        w.OpenChest(room.Lootboxes[0]);
        w.Run(PopupWorld.Config.Core.NoThanksButtonDelay + 0.1f);
        Assert.True(Shown(room.AdButton) && Shown(room.NoThanksButton));

        w.Tap(room.AdButton);
        Assert.Equal(UILootboxes.Placement, Modules.All.Resolve<CAds>()!.CurrentAdPlacement.Value);
        // The return values are asserted so that a missing ad fails here and not later as a wrong
        // key count. The early close waits 1.2 seconds before asking, while a failed show leaves
        // nothing to answer.
        if (end == AdEnd.Watched) { w.Run(0.2f); Assert.True(PopupWorld.Sdk.CompleteAd()); }
        else if (end == AdEnd.ClosedEarly) { w.Run(1.2f); Assert.True(PopupWorld.Sdk.CloseAd()); }
        w.Run(0.3f);

        int given = PopupWorld.Config.Core.AdsAdditionalKeys;
        // The one starting key was spent, so the count is exactly one ad's gift. An answer handled
        // twice would show as double.
        Assert.Equal(given, Keys.Value);
        // The ad played over the room, which went on where it was.
        Assert.Equal(1, room.OpenedLootboxNumber);
        Assert.True(room.Lootboxes[0].IsOpened && room.Lootboxes[0].MoneyIcon.SceneObject.ActiveSelf);
        Assert.False(Shown(room.AdButton) || Shown(room.NoThanksButton) || room.AdButtonEnabled);
        Assert.True(room.KeysLayout.ActiveSelf);
        Assert.Equal(given, room.EnabledKeys.Count(static k => k.ActiveSelf));
        Assert.Equal(VisibilityState.Opened, room.State);

        // The answer was taken once: a later rewarded close elsewhere gives no keys here.
        Keys.Value = 0;
        // Writing 0 to the saved count is enough to bring the ad button back, so the room follows
        // the value itself and not just its own chest openings.
        Assert.True(Shown(room.AdButton));
        // Raises a rewarded close by hand, without the room's button having been tapped, to show
        // that the room no longer listens for an answer it did not ask for.
        PopupWorld.GameAds.OnRewardedClosed.Execute(true);
        Assert.Equal(0, Keys.Value);
    }

    [Fact]
    public void Three_keys_and_two_ads_open_all_nine_chests_the_last_key_shows_the_back_button_at_once_and_back_runs_the_rate_us_check()
    {
        // With failing shows each ad answers by itself and still gives its keys, so the loop needs
        // no step to watch or close one.
        using var w = ChestRoomWorld.Start(simulation: AdsSimulation.FailShow);
        int checks = 0;
        w.World.Gameplay.RateUsCheck.Subscribe(_ => checks++);
        var room = w.Open(keys: 3);
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 3; i++) w.OpenChest(Closed(room)[0], 0.1f);
            // Three rounds of three keys open nine chests with two ads between them. After the
            // third round no chest is left, so the back button must appear instead of a further
            // offer.
            if (round < 2)
            {
                Assert.True(Shown(room.AdButton));
                Assert.False(Shown(room.BackButton));
                w.Tap(room.AdButton);
                w.Run(0.2f);
            }
        }
        Assert.Equal(0, Keys.Value);
        Assert.Empty(Closed(room));
        Assert.True(Shown(room.BackButton));
        Assert.False(Shown(room.AdButton) || Shown(room.NoThanksButton));

        // The back button was already checked before this wait. The second lets the last chest's
        // opening end, which the 0.1 second settle had cut short.
        w.Run(1f);
        w.Tap(room.BackButton);
        Assert.Equal(VisibilityState.Closed, room.State);
        Assert.Equal(1, checks);
        Assert.False(w.World.Gameplay.UI3DCameraEnabled.Value);
    }

    [Fact]
    public void The_decline_leaves_the_room_with_its_chests_closed_and_runs_the_rate_us_check()
    {
        using var w = ChestRoomWorld.Start();
        int checks = 0;
        w.World.Gameplay.RateUsCheck.Subscribe(_ => checks++);
        // Opening with no keys puts the ad offer up straight away, so the decline's delay runs
        // without any chest having been opened.
        var room = w.Open(keys: 0);
        Assert.True(Shown(room.AdButton));
        w.Run(PopupWorld.Config.Core.NoThanksButtonDelay + 0.1f);
        w.Tap(room.NoThanksButton);
        Assert.Equal(VisibilityState.Closed, room.State);
        Assert.Equal(1, checks);
        Assert.Equal(0, Keys.Value);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(11)]
    public void Keys_left_over_when_the_last_chest_opens_still_show_the_back_button_and_stay_saved(int keys)
    {
        using var w = ChestRoomWorld.Start(simulation: AdsSimulation.FailShow);
        int checks = 0;
        w.World.Gameplay.RateUsCheck.Subscribe(_ => checks++);
        var room = w.Open(keys);
        // Each pass opens one chest, first fetching keys from an ad if none are held, so the loop
        // ends after nine openings whatever number of keys it began with.
        while (Closed(room).Count > 0)
        {
            if (Keys.Value == 0)
            {
                w.Tap(room.AdButton);
                w.Run(0.2f);
            }
            w.OpenChest(Closed(room)[0], 0.1f);
        }
        // With 4 keys, 5 chests are short: 5 % 3 = 2, so the second ad leaves 3 - 2 = 1 key. With
        // 11 keys no ad is needed and 11 - 9 = 2 remain. The first branch holds only for a
        // shortfall that is not a multiple of 3, so choose new rows accordingly, and it relies on
        // an ad giving 3 keys.
        int left = keys <= 9 ? 3 - (9 - keys) % 3 : keys - 9;
        Assert.Equal(keys == 4 ? 1 : 2, left);
        Assert.Equal(left, Keys.Value);
        Assert.True(Shown(room.BackButton));
        Assert.False(Shown(room.AdButton));
        // Keys remain, so the key row stays on beside the back button, whereas running out of keys
        // hides it.
        Assert.True(room.KeysLayout.ActiveSelf);

        w.Run(1f);
        w.Tap(room.BackButton);
        Assert.Equal(VisibilityState.Closed, room.State);
        Assert.Equal(1, checks);
        Assert.Equal(left, Keys.Value);
    }

    [Fact]
    public void With_everything_unlocked_the_best_prize_is_hidden_and_every_chest_pays_money()
    {
        // Money has no chance of its own here while both item kinds have 100, so money can only
        // come from there being no prize left to give.
        using var w = ChestRoomWorld.Start(Chances(money: 0f, skin: 100f, gun: 100f), waitForAds: false);
        UnlockAll();
        Money.Value = 0f;
        var room = w.Open(keys: 9);
        Assert.Equal(BestRewardType.None, room.BestRewardType);
        Assert.Null(room.BestReward);
        Assert.False(room.BestRewardIPanel.ActiveSelf);
        // Loops over a copy, so the loop does not depend on the room leaving its own list
        // untouched while chests open.
        foreach (var chest in room.Lootboxes.ToList()) w.OpenChest(chest, 0.05f);
        w.Run(1f);
        Assert.All(room.Lootboxes, c => Assert.True(c.MoneyIcon.SceneObject.ActiveSelf && !c.ItemIcon.SceneObject.ActiveSelf));
        // Money began at 0, so the total is the sum of nine payments, each between the smallest
        // and the largest reward.
        Assert.InRange(Money.Value, 9 * PopupWorld.Config.Shop.MinMoneyReward, 9 * PopupWorld.Config.Shop.MaxMoneyReward);
    }

    [Theory]
    [InlineData(false, true, BestRewardType.Gun)]
    [InlineData(true, false, BestRewardType.Skin)]
    public void The_best_prize_is_a_locked_item_of_the_kind_still_locked(bool lockedClothes, bool lockedGuns, BestRewardType kind)
    {
        using var w = ChestRoomWorld.Start(waitForAds: false);
        // The test's arguments name what stays locked and UnlockAll takes what to unlock, hence
        // the negations. For the first row only clothes are unlocked, which leaves guns as the
        // prize.
        UnlockAll(guns: !lockedGuns, clothes: !lockedClothes);
        var room = w.Open(keys: 3);
        Assert.Equal(kind, room.BestRewardType);
        var pool = kind == BestRewardType.Gun ? PopupWorld.Shop.Guns : PopupWorld.Shop.Clothes;
        Assert.Contains(room.BestReward, pool);
        Assert.False(room.BestReward!.IsUnlocked);
    }

    [Fact]
    public void With_both_kinds_locked_the_best_prize_draw_follows_the_gun_and_skin_chances()
    {
        // A fixed seed makes the 4000 draws repeat from run to run, so the count below cannot fail
        // by chance now and then.
        Rand.Seed(11);
        int guns = 0;
        for (int i = 0; i < 4000; i++)
            if (UILootboxes.ChooseBestReward(true, true, gunChance: 15f, skinChance: 45f) == BestRewardType.Gun) guns++;
        // Guns should win 15 / (15 + 45) = a quarter of the draws, about 1000 of 4000. The
        // standard deviation is near 27, so a margin of 120 is wide for chance but narrow enough
        // to catch swapped or equal weights.
        Assert.InRange(guns, 880, 1120);
        Assert.Equal(BestRewardType.Gun, UILootboxes.ChooseBestReward(true, true, gunChance: 1f, skinChance: 0f));
        Assert.Equal(BestRewardType.Skin, UILootboxes.ChooseBestReward(true, true, gunChance: 0f, skinChance: 1f));
        // With neither kind locked the answer is None even though both chances are above zero: the
        // locked flags come before the weights.
        Assert.Equal(BestRewardType.None, UILootboxes.ChooseBestReward(false, false, 1f, 1f));
    }

    [Fact]
    public void When_money_always_wins_the_sixth_chest_holds_the_best_prize_and_every_chest_after_it_pays_money()
    {
        using var w = ChestRoomWorld.Start(Chances(money: 1e9f), waitForAds: false);
        // Only clothes stay locked, so the prize must be a skin. Nine keys then open the whole
        // room without an ad.
        UnlockAll(guns: true, clothes: false);
        var selected = new List<ShopItem>();
        PopupWorld.Shop.SelectShopItem.Subscribe(selected.Add);
        var room = w.Open(keys: 9);
        var prize = room.BestReward!;
        Assert.Equal(BestRewardType.Skin, room.BestRewardType);

        for (int i = 0; i < 5; i++) w.OpenChest(room.Lootboxes[i], 0.05f);
        Assert.False(prize.IsUnlocked);
        Assert.False(room.BestRewardOpened);

        var sixth = room.Lootboxes[5];
        // A bare tap, not OpenChest, because the next checks look at the moment before the opening
        // delay has passed.
        w.Tap(sixth.OpenButton);
        // Unlocked and selected at once; shown in the chest after the opening.
        Assert.True(prize.IsUnlocked && room.BestRewardOpened);
        Assert.Equal([prize], selected);
        Assert.False(sixth.ItemIcon.SceneObject.ActiveSelf);
        w.Run(PopupWorld.Config.Shop.LootboxOpenDelayTime + 0.1f);
        Assert.True(sixth.ItemIcon.SceneObject.ActiveSelf);
        Assert.False(sixth.Lootbox.ActiveSelf || sixth.MoneyIcon.SceneObject.ActiveSelf || sixth.Text.SceneObject.ActiveSelf);
        // An item without a picture with a background falls back to its plain preview.
        Assert.Same(prize.PreviewWithBackground ?? prize.Preview, sixth.ItemIcon.Sprite);

        // The wait after the sixth chest was longer than the opening delay, so the first five
        // payments are already in this sum and the increase below comes from the last three chests
        // alone.
        float before = Money.Value;
        for (int i = 6; i < 9; i++) w.OpenChest(room.Lootboxes[i], 0.05f);
        w.Run(1f);
        Assert.All(room.Lootboxes.Skip(6), c => Assert.True(c.MoneyIcon.SceneObject.ActiveSelf));
        Assert.True(Money.Value >= before + 3 * PopupWorld.Config.Shop.MinMoneyReward);
        Assert.Single(selected);
    }

    [Fact]
    public void When_the_best_prize_outweighs_money_the_first_chest_holds_it()
    {
        using var w = ChestRoomWorld.Start(Chances(money: 0f, skin: 50f, gun: 50f), waitForAds: false);
        var room = w.Open(keys: 3);
        var prize = room.BestReward!;
        // Opens a chest in the middle of the room: what counts is that it is the first one opened,
        // not its place.
        w.OpenChest(room.Lootboxes[4]);
        Assert.True(prize.IsUnlocked);
        Assert.True(room.Lootboxes[4].ItemIcon.SceneObject.ActiveSelf);
        Assert.Equal(1, room.OpenedLootboxNumber);
    }

    [Fact]
    public void Only_a_chest_opened_for_an_ad_reports_the_ad_chest_event()
    {
        using var w = ChestRoomWorld.Start(Chances(money: 1e9f), waitForAds: false);
        var room = w.Open(keys: 3);
        w.OpenChest(room.Lootboxes[0]);
        Assert.DoesNotContain(UILootboxes.RewardedEvent, PopupWorld.NamedEvents());
        // Opens the chest through the room's own method with the ad flag set, since the chest's ad
        // button is hidden in an ordinary visit and cannot be tapped.
        room.OpenLootbox(room.Lootboxes[1], isRewarded: true);
        w.Run(1f);
        Assert.Single(PopupWorld.NamedEvents(), static e => e == UILootboxes.RewardedEvent);
        Assert.Equal(2, room.OpenedLootboxNumber);
        Assert.True(room.Lootboxes[1].MoneyIcon.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The 50.5 row is the one that tells the rounding rules apart: halves to even gives 50, while
    /// halves upward would give 51. For 51.5 both give 52.
    /// </summary>
    [Theory]
    [InlineData(50.5f, 50f)]
    [InlineData(51.5f, 52f)]
    [InlineData(120.4f, 120f)]
    [InlineData(149.6f, 150f)]
    public void Chest_money_is_rounded_to_the_nearest_whole_number_with_halves_to_the_even_neighbour(float drawn, float paid) =>
        Assert.Equal(paid, UILootboxes.ChestMoney(drawn));

    [Fact]
    public void A_chest_opened_just_before_the_room_closes_still_pays_after_its_opening()
    {
        using var w = ChestRoomWorld.Start(Chances(money: 1e9f), waitForAds: false);
        Money.Value = 0f;
        var room = w.Open(keys: 3);
        w.Tap(room.Lootboxes[0].OpenButton);
        // Closes the room before the delay has passed. The payment must not hang on the window
        // staying open, or the player would lose a key for nothing.
        ChestRoomWorld.Contract.Close.Execute();
        Assert.Equal(0f, Money.Value);
        w.Run(PopupWorld.Config.Shop.LootboxOpenDelayTime + 0.1f);
        Assert.InRange(Money.Value, PopupWorld.Config.Shop.MinMoneyReward, PopupWorld.Config.Shop.MaxMoneyReward);
    }

    [Fact]
    public void The_attention_hop_comes_every_second_on_a_closed_chest_never_twice_running_and_always_on_the_last_one_left()
    {
        using var w = ChestRoomWorld.Start(Chances(money: 1e9f), waitForAds: false);
        // Eight keys open all chests but the last, which the second half of the test needs.
        var room = w.Open(keys: 8);
        var picks = new List<UILootboxItem>();
        for (int i = 0; i < 8; i++)
        {
            w.Run(1f);
            picks.Add(room.RandomAnimLootbox!);
        }
        Assert.Equal(8, picks.Count);
        for (int i = 1; i < picks.Count; i++) Assert.NotSame(picks[i - 1], picks[i]);
        // At least three different chests rules out a hop that merely swaps between two, which the
        // check on neighbours would let through.
        Assert.True(picks.Distinct().Count() >= 3);

        foreach (var chest in room.Lootboxes.Take(8).ToList()) w.OpenChest(chest, 0.05f);
        var last = room.Lootboxes[8];
        for (int i = 0; i < 3; i++)
        {
            w.Run(1f);
            // With one closed chest left, the rule against repeating must give way, or there would
            // be nothing to pick.
            Assert.Same(last, room.RandomAnimLootbox);
        }
        // The extra tenth of a second moves past the pick, so the animator is seen inside the hop.
        w.Run(0.1f);
        Assert.Equal(ChestModel.ScaleState, last.Animator.GetCurrentState(0).Name);
    }

    [Fact]
    public void Opening_a_chest_plays_its_opening_with_the_lid_thrown_back_and_the_particles_let_go()
    {
        using var w = ChestRoomWorld.Start(Chances(money: 1e9f), waitForAds: false);
        var room = w.Open(keys: 3);
        var chest = room.Lootboxes[0];
        var lid = chest.Chest.Transform.Find("Bob/Pulse/Model/Lid")!;
        // Where the lid's front edge points from its hinge: forward (toward the camera) while closed.
        Vector3 Front() => Vector3.Transform(-Vector3.UnitZ, lid.LocalRotation);
        // A closed lid leaves the front at (0, 0, -1). Turned back by 90 degrees it would point
        // straight up with Z at 0 and fail the last check, while 110 degrees gives Y about 0.94
        // and Z about 0.34 and passes.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, Front()) < 0.01f);
        w.Tap(chest.OpenButton);
        w.Run(0.5f);
        Assert.Equal(ChestModel.OpenState, chest.Animator.GetCurrentState(0).Name);
        Assert.True(chest.Particles.ActiveSelf);
        // Thrown back past upright.
        Assert.True(Front().Y > 0.85f && Front().Z > 0.2f, $"lid front {Front()}");
    }

    [Fact]
    public void A_covered_and_uncovered_room_goes_on_with_its_visit_and_one_click_still_spends_one_key()
    {
        using var w = ChestRoomWorld.Start(Chances(money: 1e9f), waitForAds: false);
        var room = w.Open(keys: 5);
        var best = room.BestReward;
        w.OpenChest(room.Lootboxes[0]);
        // Another window opening over the room switches the UI3D camera off, and closing that
        // window must switch it on again without starting a new visit.
        PopupWorld.Window<CUIRateUs>().Open.Execute();
        Assert.False(w.World.Gameplay.UI3DCameraEnabled.Value);
        PopupWorld.Window<CUIRateUs>().Close.Execute();
        w.Run(1f);
        Assert.Equal(VisibilityState.Opened, room.State);
        Assert.True(w.World.Gameplay.UI3DCameraEnabled.Value);
        // The opened chest still shows its money, and the visit keeps its one best reward.
        Assert.Equal(1, room.OpenedLootboxNumber);
        Assert.True(room.Lootboxes[0].IsOpened && room.Lootboxes[0].Text.SceneObject.ActiveInHierarchy);
        Assert.False(room.Lootboxes[0].Lootbox.ActiveSelf);
        Assert.True(room.Lootboxes[1].Lootbox.ActiveSelf);
        Assert.Same(best, room.BestReward);

        w.Tap(room.Lootboxes[0].OpenButton);
        Assert.Equal(4, Keys.Value);
        // The count must fall from 4 to exactly 3. If uncovering the room had hooked up its
        // buttons a second time, one tap could spend two keys.
        w.Tap(room.Lootboxes[1].OpenButton);
        Assert.Equal(3, Keys.Value);
        Assert.Equal(2, room.OpenedLootboxNumber);
    }

    [Fact]
    public void The_key_ad_button_follows_whether_a_rewarded_ad_can_be_shown()
    {
        using var w = ChestRoomWorld.Start(waitForAds: false);
        // No settling and no waiting for ads, so the room is seen while no rewarded ad has loaded.
        // The button is shown but cannot be pressed.
        var room = w.Open(keys: 0, settle: 0f);
        Assert.True(Shown(room.AdButton));
        Assert.False(room.AdButton.Interactable);
        w.Host.RunUntil(static () => PopupWorld.GameAds.CanShowRewarded.Value, 5f);
        Assert.True(room.AdButton.Interactable);
    }

    [Fact]
    public void Every_label_of_the_chest_room_fits_its_box_with_the_longest_values_it_is_laid_out_for()
    {
        using var w = ChestRoomWorld.Start(waitForAds: false);
        // Seven digits are the longest sum checked. A float still holds 9,999,999 exactly, being
        // below 2^24, so the text at the end can be compared digit for digit.
        Money.Value = 9_999_999f;
        var room = w.Open(keys: 3);
        foreach (var chest in room.Lootboxes) chest.Text.Text = "+" + UILootboxes.ChestMoney(PopupWorld.Config.Shop.MaxMoneyReward).ToString("0",
            System.Globalization.CultureInfo.InvariantCulture);
        var problems = new List<string>();
        foreach (var text in room.GetComponentsInChildren<UiText>(includeInactive: true))
        {
            var box = text.Rect.Size;
            // Wrapping text is measured at its box's width, so an overflow shows in the height.
            // Other text is measured with no width limit, so it shows in the width.
            var need = text.Measure(text.Wrap ? box.X : float.PositiveInfinity);
            if (need.X > box.X + 0.5f || need.Y > box.Y + 0.5f)
                problems.Add($"{text.Name}: \"{text.Text}\" needs {need.X:0}x{need.Y:0}, has {box.X:0}x{box.Y:0}");
        }
        // Gathers the misfits first, so one failed run names each label that is too big and by how
        // much.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal("9999999", room.MoneyText.Text);
    }

    [Fact]
    public void The_main_scenes_UI3D_camera_draws_only_window_models_into_the_rooms_picture_lined_up_with_the_screen()
    {
        using var w = ChestRoomWorld.Start(waitForAds: false);
        // Reads the main scene's template without placing it in the world, so the camera is
        // checked as it is set up and not as some window left it.
        var scene = Assets.RequireTemplate(Glimmoth.Content.GameContent.MainSceneTemplate).Prototype;
        var camera = scene.Transform.Find(Glimmoth.Content.Levels.GameplayManager.UI3DCameraName)!.SceneObject.GetComponent<Camera>()!;
        Assert.False(camera.SceneObject.ActiveSelf);
        // The camera draws into the same texture that the room displays, as checked below. This
        // shared picture is all that joins the models to the window.
        Assert.Same(UI3DStage.Texture, camera.TargetTexture);
        Assert.Equal(Layers.GetMask("UI3D"), camera.CullingMask);
        Assert.False(camera.Fog);
        Assert.Equal(Color.Clear, camera.BackgroundColor);

        // The room shows that picture over the whole window.
        var view = w.Room.GetComponentsInChildren<UiRenderImage>(includeInactive: true).Single();
        Assert.True(view.Rect.ScreenRect().Width >= Screen.Width - 1f && view.Rect.ScreenRect().Height >= Screen.Height - 1f);
        Assert.Same(UI3DStage.Texture, view.Texture);
        // The picture covers the whole screen, so it must not catch pointer hits, or it could take
        // the taps meant for the chest buttons.
        Assert.False(view.RaycastTarget);

        // A point of the screen plane lands on that pixel of the picture, and a model's depth barely moves it.
        foreach (var p in new[] { new Vector2(20f, 30f), new Vector2(360f, 640f), new Vector2(700f, 1250f) })
        {
            var flat = camera.WorldToScreenPoint(new Vector3(p, 0f));
            Assert.True(Vector2.Distance(p, new Vector2(flat.X, flat.Y)) < 0.5f, $"{p} lands at {flat}");
        }
        // Where the chests stand: their fronts, half a chest nearer the camera, land within a few pixels.
        float front = -LootboxesTemplate.ChestSize * ChestModel.Depth / 2f;
        // Negative Z is toward the camera. Points off the screen plane shift a little in
        // perspective, so 4 pixels are allowed here against 0.5 on the plane, and the depth must
        // lie between the clip planes or the chest fronts would be cut away.
        foreach (var p in new[] { new Vector2(170f, 420f), new Vector2(550f, 820f) })
        {
            var near = camera.WorldToScreenPoint(new Vector3(p, front));
            Assert.True(Vector2.Distance(p, new Vector2(near.X, near.Y)) < 4f, $"{p} in front of the plane lands at {near}");
            Assert.InRange(near.Z, camera.NearClip, camera.FarClip);
        }
    }
}
