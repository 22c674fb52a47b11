/*
 * Checks the display shown during play: level numbers, progress bar, money, praise texts, keys,
 * weapon dial, banners, countdown, tutorial hand and settings button. Playing builds a MenuWorld
 * from optional save and config changes and opens the gameplay window. Tests then write to the
 * reactive values in w.Gameplay, w.Game or the player, and read the result from w.InLevel. Texts
 * are mostly checked straight after a write, while animations need time from w.Host.RunFor. Sounds
 * collect in w.Sounds, which tests clear before counting.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Xunit;
using Zanthope.Common.Modules;
using Zanthope.Common.Modules.Input;

namespace Game.Tests.Windows;

public class InLevelDisplayTests
{
    /// <summary>
    /// Both callbacks go to the constructor, so saved data and config are changed before the window
    /// opens and reads them. The caller disposes the returned world.
    /// </summary>
    private static MenuWorld Playing(Action<Quorvel.Glimmoth.Data.GameData>? saved = null, Action<Dictionary<string, JsonObject>>? config = null)
    {
        var w = new MenuWorld(saved: saved, config: config);
        MenuWorld.Window<CUIGameplay>().Open.Execute();
        return w;
    }

    /// <summary>
    /// The stored level counts from zero: 9 is shown as level 10, with 11 as the next.
    /// </summary>
    [Theory]
    [InlineData(0, "1", "2")]
    [InlineData(9, "10", "11")]
    public void The_level_numbers_count_from_one(int level, string current, string next)
    {
        using var w = Playing(g => g.Level.Value = level);
        Assert.Equal((current, next), (w.InLevel.CurrentLevelText.Text, w.InLevel.NextLevelText.Text));
    }

    /// <summary>
    /// Two rows sit exactly on a half: 12.5 goes down to the even 12 and 37.5 goes up to the even
    /// 38. Rounding halves away from zero would give 13% and fail.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(1f, "100%")]
    [InlineData(0.004f, "0%")]
    public void Progress_shows_in_whole_per_cent_with_halves_to_even(float progress, string shown)
    {
        using var w = Playing();
        w.Gameplay.LevelProgress.Value = progress;
        Assert.Equal(shown, w.InLevel.LevelProgressText.Text);
        // The text changes at once, but the bar slides to its value and needs this time to arrive.
        w.Host.RunFor(0.5f);
        Assert.Equal(progress, w.InLevel.ProgressImage.FillAmount, 4);
    }

    [Fact]
    public void The_bar_falls_back_at_once_when_a_new_level_starts_from_zero()
    {
        using var w = Playing();
        w.Gameplay.LevelProgress.Value = 0.8f;
        w.Host.RunFor(0.5f);
        w.Gameplay.LevelProgress.Value = 0f;
        // No time is run after the reset, so a bar that slid back as it slides forward would still
        // stand near 0.8 here.
        Assert.Equal(0f, w.InLevel.ProgressImage.FillAmount);
    }

    /// <summary>
    /// The value is neither floored nor padded: 0.1f reads 0.1 without its binary error, and 40 has
    /// no decimals.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(40f, "40")]
    public void Money_shows_as_the_float_it_is(float money, string shown)
    {
        using var w = Playing();
        w.Game.Money.Value = money;
        Assert.Equal(shown, w.InLevel.MoneyText.Text);
    }

    [Fact]
    public void The_bar_takes_the_level_s_colours_and_a_bonus_level_hides_it()
    {
        using var w = Playing();
        var scheme = w.Gameplay.ColorConfig.Value!;
        Assert.Equal(scheme.ProgressBarColor, w.InLevel.ProgressImage.Color);
        Assert.Equal(scheme.ProgressBarBackColor, w.InLevel.ProgressBackImage.Color);
        // The flag is switched while the window is open, so the display has to react in both
        // directions, not just read it on opening.
        w.Gameplay.IsBonusLevel.Value = true;
        Assert.False(w.InLevel.ProgressBackImage.SceneObject.ActiveSelf);
        Assert.False(w.InLevel.LevelProgressText.SceneObject.ActiveSelf);
        w.Gameplay.IsBonusLevel.Value = false;
        Assert.True(w.InLevel.ProgressBackImage.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Replaces the whole list of praise entries in the core config, so shipped entries cannot add
    /// texts or sounds. The order of the arguments is kept, and it matters when two entries share a
    /// count.
    /// </summary>
    private static void PraiseAt(Dictionary<string, JsonObject> json, params (string Key, int Painted)[] entries)
    {
        var list = new JsonArray();
        foreach (var (key, painted) in entries) list.Add(new JsonObject { ["text"] = key, ["paintedHumansNumber"] = painted });
        json["CoreConfig/CoreConfig.json"]["popupTextConfigs"] = list;
    }

    [Fact]
    public void Praise_pops_at_its_painted_count_and_two_entries_of_one_count_both_run_the_later_staying()
    {
        using var w = Playing(config: json => PraiseAt(json, ("key_nice", 3), ("key_great", 5), ("key_awesome", 5)));
        var text = w.InLevel.PopupText;
        var group = text.GetComponent<UiGroup>()!;
        // Drops the sounds made while opening, so the counts below belong to praise alone.
        w.Sounds.Clear();

        w.Flow.Paint(3, 10);
        Assert.Equal("NICE!", text.Text);
        Assert.Equal([SoundType.PopupTextSound], w.Sounds);
        // Scale 0.3 and alpha 0 are the pop's starting values, visible because no time has run
        // yet.
        Assert.Equal(0.3f, text.Transform.LocalScale.X, 3);
        Assert.Equal(0f, group.Alpha);
        // It pops (growing past its size) on real time, shows, and fades out after the configured delay.
        Clock.Scale = 0.2f;
        // At a clock scale of 0.2 these 0.25 seconds are just 0.05 of game time. An animation tied
        // to the scaled clock would not have grown past full size yet.
        w.Host.RunFor(0.25f);
        Assert.True(text.Transform.LocalScale.X > 1f, $"overshoot: {text.Transform.LocalScale.X}");
        Assert.Equal(1f, group.Alpha);
        // The delay is read from the config, so the test follows a changed value; the extra 0.4
        // seconds cover the fade.
        float hold = App.Common.Resolve<CConfig>()!.Core.PopupTextShowDelay;
        w.Host.RunFor(hold + 0.4f);
        Assert.Equal(0f, group.Alpha);

        w.Flow.Paint(4, 10);
        w.Flow.Paint(5, 10);
        Assert.Equal("AWESOME!", text.Text);
        // One sound came from count 3, none from count 4 and two from count 5, which shows that
        // both entries ran although only the later text remains.
        Assert.Equal(3, w.Sounds.Count(s => s == SoundType.PopupTextSound));
    }

    [Fact]
    public void A_barrel_explosion_pops_its_own_praise()
    {
        using var w = Playing();
        // The null argument means the praise must not depend on which barrel exploded.
        w.Gameplay.BombExploded.Execute(null!);
        Assert.Equal("BOOM!", w.InLevel.PopupText.Text);
    }

    [Fact]
    public void Keys_fly_from_the_player_to_their_slot_once_the_player_has_moved_and_a_fourth_lands_on_the_third()
    {
        // One saved key means the first slot is already filled when the display opens.
        using var w = Playing(g => g.Lootboxes.Value = 1);
        var d = w.InLevel;
        Assert.Equal([false, true, true], d.DisabledKeys.Select(k => k.ActiveSelf));
        Assert.Equal([true, false, false], d.EnabledKeys.Select(k => k.ActiveSelf));

        // Before the first move only the count follows; the slots catch up at the next show step.
        w.Game.Lootboxes.Value = 2;
        Assert.Equal("2", d.LootboxesText.Text);
        Assert.False(d.KeyFly.SceneObject.ActiveSelf);
        Assert.Equal([true, false, false], d.EnabledKeys.Select(k => k.ActiveSelf));
        // Opening again serves as the show step, which brings the slots in line with the count of
        // 2 without a flight.
        MenuWorld.Window<CUIGameplay>().Open.Execute();
        Assert.Equal([true, true, false], d.EnabledKeys.Select(k => k.ActiveSelf));

        w.Gameplay.PlayerMoved.Value = true;
        // The slot index is the count minus one, capped at the last slot: 3 keys give index 2, and
        // 4 keys would give 3 but land on 2 as well.
        foreach (var (count, slot) in new[] { (3, 2), (4, 2) })
        {
            w.Game.Lootboxes.Value = count;
            Assert.True(d.KeyFly.SceneObject.ActiveSelf);
            Assert.Equal(2f, d.KeyFly.Transform.LocalScale.X);
            // Read before any time runs, so this is where the flight starts.
            var start = d.KeyFly.Rect.AnchoredPosition;
            var end = d.KeyPoses[slot].AnchoredPosition;
            w.Host.RunFor(0.5f);
            var mid = d.KeyFly.Rect.AnchoredPosition;
            // Half a second is about half the flight, so the key should be near the midpoint; the
            // tolerance of 20 allows for frame steps.
            Assert.True(Vector2.Distance(mid, Vector2.Lerp(start, end, 0.5f)) < 20f, $"half way at {mid} between {start} and {end}");
            // Brings the total to 1.1 seconds, by which time the key must have landed exactly on
            // its slot and been hidden.
            w.Host.RunFor(0.6f);
            Assert.False(d.KeyFly.SceneObject.ActiveSelf);
            Assert.Equal(end, d.KeyFly.Rect.AnchoredPosition);
        }
        Assert.Equal([true, true, true], d.EnabledKeys.Select(k => k.ActiveSelf));
        Assert.Equal([false, false, false], d.DisabledKeys.Select(k => k.ActiveSelf));
    }

    [Fact]
    public void A_picked_up_weapon_shows_its_remaining_time_and_a_boosted_timer_shows_a_full_dial_until_it_falls_below()
    {
        using var w = Playing();
        var player = w.Gameplay.Player.Value!;
        var d = w.InLevel;
        var pickup = Assets.Require<WeaponConfig>("Configs/WeaponConfig/PickupHose");
        float workTime = pickup.WorkTime;
        // The cases below are shares of this time, so it must be positive for them to differ.
        Assert.True(workTime > 0f);

        player.Weapon.Value = pickup;
        // The dial shows time left divided by work time, capped at 1: one and a half times the
        // work time still gives a full dial, half gives 0.5, and zero hides the panel.
        foreach (var (left, fill, shown) in new[] { (workTime * 1.5f, 1f, true), (workTime / 2f, 0.5f, true), (0f, 0f, false) })
        {
            player.WeaponTimer.Value = left;
            Assert.Equal(fill, d.WeaponWorkTimer.FillAmount, 4);
            Assert.Equal(shown, d.WeaponPanel.ActiveSelf);
        }

        // A gun's own weapon has no work time: no dial. A new player takes over the dial.
        player.Weapon.Value = Assets.Require<WeaponConfig>("Configs/WeaponConfig/SplatPistol");
        player.WeaponTimer.Value = 3f;
        Assert.False(d.WeaponPanel.ActiveSelf);
        var next = w.Flow.SpawnNewPlayer();
        // The replaced player gets a weapon and time that would show the dial, so a panel that
        // stays hidden proves the display no longer listens to that player.
        player.Weapon.Value = pickup;
        player.WeaponTimer.Value = 2f;
        Assert.False(d.WeaponPanel.ActiveSelf);
        next.Weapon.Value = pickup;
        next.WeaponTimer.Value = workTime;
        Assert.True(d.WeaponPanel.ActiveSelf);
    }

    /// <summary>
    /// The two banners are independent: a level can show both, either or neither.
    /// </summary>
    [Theory]
    [InlineData(1, false, true, false)]
    [InlineData(0, true, false, true)]
    [InlineData(1, true, true, true)]
    [InlineData(0, false, false, false)]
    public void Boss_and_bonus_banners_fade_in_after_two_seconds_and_out_after_four_and_a_half(int bosses, bool bonus, bool bossBanner, bool bonusBanner)
    {
        // Built without Playing because the bonus flag and the level must be in place before the
        // window opens.
        using var w = new MenuWorld();
        w.Gameplay.IsBonusLevel.Value = bonus;
        w.Gameplay.Level.Value = w.Flow.NewLevel(bosses);
        w.Sounds.Clear();
        MenuWorld.Window<CUIGameplay>().Open.Execute();
        // The boss sound plays once on opening, before its banner is visible; a bonus level alone
        // adds none.
        Assert.Equal(bosses > 0 ? 1 : 0, w.Sounds.Count(s => s == SoundType.BossLevel));

        var d = w.InLevel;
        // The three samples fall at 1.9, 2.9 and 4.9 seconds after opening: before the fade in,
        // fully shown, and after the fade out.
        w.Host.RunFor(1.9f);
        Assert.Equal((0f, 0f), (d.BossLevelNotification.Alpha, d.BonusLevelNotification.Alpha));
        w.Host.RunFor(1f);
        Assert.Equal((bossBanner ? 1f : 0f, bonusBanner ? 1f : 0f), (d.BossLevelNotification.Alpha, d.BonusLevelNotification.Alpha));
        w.Host.RunFor(2f);
        Assert.Equal((0f, 0f), (d.BossLevelNotification.Alpha, d.BonusLevelNotification.Alpha));
    }

    [Fact]
    public void The_countdown_shows_only_the_values_that_follow_its_subscription()
    {
        using var w = Playing();
        var text = w.InLevel.CountdownText;
        w.Gameplay.CountdownTimer.Value = 5;
        Assert.Equal("5", text.Text);

        // A new level subscribes again: the value standing at that moment is not shown, the next one is.
        text.Text = "";
        // Changing the bonus flag makes the display subscribe again while the timer still holds 5.
        // The text was emptied by hand, so a replayed 5 would show up.
        w.Gameplay.IsBonusLevel.Value = true;
        Assert.Equal("", text.Text);
        w.Gameplay.CountdownTimer.Value = 3;
        Assert.Equal("3", text.Text);
        Assert.Equal(0.3f, text.Transform.LocalScale.X, 3);
        w.Host.RunFor(0.3f);
        Assert.Equal(1f, text.GetComponent<UiGroup>()!.Alpha);
    }

    [Fact]
    public void The_tutorial_hand_shows_when_asked_and_goes_at_the_first_real_push_of_the_joystick()
    {
        using var w = Playing();
        var input = Modules.All.Resolve<CInput>()!;
        w.Gameplay.ShowTutorialHand.Execute();
        Assert.True(w.InLevel.TutorialHand.ActiveSelf);
        // This push has a length of about 0.07 and counts as noise; the next, 0.3, is enough to
        // hide the hand.
        input.CurrentDynamicJoystickInput.Value = new Vector2(0.05f, 0.05f);
        Assert.True(w.InLevel.TutorialHand.ActiveSelf);
        input.CurrentDynamicJoystickInput.Value = new Vector2(0.3f, 0f);
        Assert.False(w.InLevel.TutorialHand.ActiveSelf);
        // The one-shot is spent: a later request (the joystick released by then) waits for the next push.
        input.CurrentDynamicJoystickInput.Value = Vector2.Zero;
        w.Gameplay.ShowTutorialHand.Execute();
        Assert.True(w.InLevel.TutorialHand.ActiveSelf);
        // A purely vertical push counts too, so the test is not limited to the horizontal axis.
        input.CurrentDynamicJoystickInput.Value = new Vector2(0f, 0.9f);
        Assert.False(w.InLevel.TutorialHand.ActiveSelf);
    }

    [Fact]
    public void The_settings_button_opens_the_settings_window_and_is_the_display_s_only_touch_target()
    {
        using var w = Playing();
        // Stands in for the settings window in the shared registry, so its Open command can be
        // counted.
        var settings = MenuWorld.StandIn<CUISettings>(Zanthope.Common.Modules.UI.UIManagerX.Windows);
        int opened = 0;
        settings.Open.Subscribe(_ => opened++);
        // The fade has to finish before the tap, which goes through the real UI path and not
        // straight to the button's command.
        w.SettleFade();
        w.Host.TapUi(MenuWorld.Display + "/SettingsButton");
        Assert.Equal(1, opened);
        // Inactive objects are included, so a banner or panel that is hidden now cannot conceal a
        // graphic that would catch touches once shown.
        var targets = w.InLevel.SceneObject.GetComponentsInChildren<UiGraphic>(includeInactive: true).Where(g => g.RaycastTarget).ToList();
        Assert.Equal(["SettingsButton"], targets.Select(g => g.Name));
    }
}
