/*
 * Checks the fortune wheel, prize and present windows for layout, touch blocking and stored
 * template settings. BonusWorld.Start builds a running world, windows are opened through their
 * contracts (CUIFortuneWheel, CUIPrize, CUIPresent), and the view objects are then inspected. The
 * contracts and game data are reached through static members of PopupWorld and BonusWorld, so a
 * world must be started before they are touched, and it is disposed at the end of the test.
 * Overflows gathers label problems as text, so one failed run lists every label that is too small.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Glimmoth.Content.Scenes;
using Glimmoth.Content.Templates.Windows;
using Quorvel.Glimmoth.UI;
using Xunit;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

public class BonusWindowTemplateTests
{
    /// <summary>Labels whose text (wrapped at their width when they wrap) needs more room than their box has.</summary>
    private static List<string> Overflows(UIBaseX window)
    {
        // Without wrapping the text is measured on one unlimited line, so a long label shows up as
        // too wide; with wrapping the width is fixed and extra lines show up as too tall. Half a
        // unit is allowed for rounding: a need of 100.4 in a box of 100 passes, 100.6 is reported.
        // Inactive labels count too, since they may be shown later.
        var problems = new List<string>();
        foreach (var text in window.GetComponentsInChildren<UiText>(includeInactive: true))
        {
            var box = text.Rect.Size;
            var need = text.Measure(text.Wrap ? box.X : float.PositiveInfinity);
            if (need.X > box.X + 0.5f || need.Y > box.Y + 0.5f)
                problems.Add($"{window.Name}/{text.Name}: \"{text.Text}\" needs {need.X:0}x{need.Y:0}, has {box.X:0}x{box.Y:0}");
        }
        return problems;
    }

    private static void Longest(Dictionary<string, JsonObject> json)
    {
        // Runs as the edit callback of BonusWorld.Start. Equal minimum and maximum rewards leave
        // no spread, so each prize on the wheel must read +500.
        var wheel = json["FortuneWheelConfig/FortuneWheelConfig.json"];
        wheel["minMoneyReward"] = 500;
        wheel["maxMoneyReward"] = 500;
        // Only the None entry has a chance above zero, so the present must be money, from a range
        // narrow enough for the test to expect 299.
        json["ShopConfig/ShopConfig.json"]["presentDropChances"] = JsonNode.Parse(
            """{"None":{"DropChance":100,"MinMoneyGift":299,"MaxMoneyGift":300},"Skin":{"DropChance":0,"MinMoneyGift":0,"MaxMoneyGift":0},"Gun":{"DropChance":0,"MinMoneyGift":0,"MaxMoneyGift":0}}""");
    }

    [Fact]
    public void Every_label_of_the_wheel_prize_and_present_windows_fits_its_box_with_the_longest_values_they_are_laid_out_for()
    {
        using var w = BonusWorld.Start(Longest, waitForAds: false);
        // Unlocked before the windows open, so no locked gun or clothes item is left for them to
        // offer.
        BonusWorld.Unlock();
        var game = BonusWorld.Game;
        game.Money.Value = 9_999_999f;

        game.FortuneWheelPlaysLeft.Value = PopupWorld.Config.FortuneWheel.PlaysNumber - 1;
        PopupWorld.Window<CUIFortuneWheel>().Open.Execute();
        var wheel = w.Wheel;
        Assert.Equal("9999999", wheel.MoneyText.Text);
        Assert.Equal("SPINS LEFT: 2", wheel.PlaysLeftText.Text);
        Assert.All(wheel.Wheel!.PrizeUIs, v => Assert.Equal("+500", v.text!.Text));
        var problems = Overflows(wheel);

        // The prize window shows three times the amount it is given: 500 becomes +1500.
        PopupWorld.Window<CUIPrize>().OnOpen.Execute(new PrizeInfo { Type = FortuneWheelPrizeType.Money, Amount = 500 });
        Assert.Equal("+1500", w.Prize.RewardedMoneyText.Text);
        problems.AddRange(Overflows(w.Prize));

        PopupWorld.Window<CUIPresent>().Open.Execute();
        w.Present.DropPresent();
        // The multiplier label offers five times the gift: 299 * 5 = 1495.
        Assert.Equal("299", w.Present.GiftAmountText.Text);
        Assert.Equal("+1495", w.Present.MultiplierText.Text);
        problems.AddRange(Overflows(w.Present));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Names of the view types; the theory finds its window by comparing them with GetType().Name,
    /// so a new entry also needs its own case in the switch there.
    /// </summary>
    public static TheoryData<string> Windows() => [nameof(UIFortuneWheel), nameof(UIPrize), nameof(UIPresent)];

    [Theory]
    [MemberData(nameof(Windows))]
    public void While_shown_the_window_takes_every_touch_beside_its_parts_so_the_joystick_never_starts_under_it(string name)
    {
        using var w = BonusWorld.Start(waitForAds: false);
        var window = w.World.Manager.AllLoadedWindows.Single(x => x.GetType().Name == name);
        BonusWorld.Game.FortuneWheelPlaysLeft.Value = 1;
        switch (window)
        {
            case UIFortuneWheel: PopupWorld.Window<CUIFortuneWheel>().Open.Execute(); break;
            case UIPrize: PopupWorld.Window<CUIPrize>().OnOpen.Execute(new PrizeInfo { Amount = 10 }); break;
            default: PopupWorld.Window<CUIPresent>().Open.Execute(); break;
        }
        w.Run(0.1f);
        foreach (var p in new[] { new Vector2(20f, 20f), new Vector2(700f, 400f), new Vector2(30f, 1100f), new Vector2(360f, 640f) })
        {
            // A null hit means the touch would fall through to whatever lies under the windows, so
            // it fails just like a hit on another window.
            var hit = UiSystem.Current.Raycast(p);
            Assert.True(hit != null && hit.Transform.IsChildOf(window.Transform), $"{name} takes the touch at {p}: {hit?.Name ?? "nothing"}");
        }
        window.Hide();
        w.Run(0.1f);
        // Nothing hit gives null, which counts as false, so both an empty spot and another
        // window's part pass; only a part of the hidden window fails.
        Assert.False(UiSystem.Current.Raycast(new Vector2(360f, 640f))?.Transform.IsChildOf(window.Transform) ?? false);
    }

    [Fact]
    public void The_templates_are_stored_active_closed_at_start_with_a_group_at_the_root_and_on_each_ad_button()
    {
        using var w = BonusWorld.Start(waitForAds: false);
        foreach (var path in BonusWindowTemplates.Paths)
        {
            // The prototype is the stored template itself, so these checks see its settings before
            // any instance has been opened or changed.
            var root = Assets.RequireTemplate(path).Prototype;
            Assert.True(root.ActiveSelf, path);
            var window = root.GetComponent<UIBaseX>()!;
            Assert.False(window.IsEnabledOnStart, path);
            Assert.NotNull(root.GetComponent<UiGroup>());
            Assert.Contains(UiZones.Main, window.Zones);
        }
        Assert.All([w.Prize.GetRewardedMoneyButton, w.Present.GetGiftButton, w.Present.GetMultiplierButton, w.Wheel.PlayButton],
            b => Assert.NotNull(b.GetComponent<UiGroup>()));
        // The decline lies in the group the spin hides; the widget's parts are templates of their own, outside "Windows/".
        Assert.True(w.Wheel.CloseButton.Transform.IsChildOf(w.Wheel.ButtonsGroup.Transform));
        Assert.False(w.Wheel.BackButton.Transform.IsChildOf(w.Wheel.ButtonsGroup.Transform));
        Assert.DoesNotContain(Assets.TemplatesIn(UIManagerX.WindowsFolder), t => t.Path == FortuneWheelTemplate.WidgetPath);
        var widget = Assets.RequireTemplate(FortuneWheelTemplate.WidgetPath).Get<Quorvel.Glimmoth.UI.FortuneWheel>()!;
        Assert.Same(widget, w.Wheel.FortuneWheelPrefab);
        // The fill settings are compared as one tuple, so a failure shows all three values
        // together.
        var sector = widget.rouletteSectorPrefab!.Get<UiImage>()!;
        Assert.Equal((FillMethod.Radial, FillOrigin.Top, true), (sector.FillMethod, sector.FillOrigin, sector.FillClockwise));
        Assert.Equal(new Vector2(FortuneWheelTemplate.SectorSize), sector.Rect.Size);
    }
}
