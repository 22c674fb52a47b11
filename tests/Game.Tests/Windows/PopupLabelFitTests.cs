/*
 * Opens the popup windows in one world with very long values and checks that each label fits its
 * box. The values are set before the windows open, the texts are checked to have taken them, and
 * Overflows then gathers the misfits of all the windows, so that one failure message lists them
 * together.
 */
using Engine;
using Engine.UI;
using Quorvel.Glimmoth.UI;
using Xunit;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

public class PopupLabelFitTests
{
    /// <summary>Labels whose text (wrapped at their width when they wrap) needs more room than their box has.</summary>
    private static List<string> Overflows(UIBaseX window)
    {
        var problems = new List<string>();
        // Inactive labels are measured too, since a window shows some of its parts only in certain
        // states.
        foreach (var text in window.GetComponentsInChildren<UiText>(includeInactive: true))
        {
            var box = text.Rect.Size;
            // A wrapping label is measured at its box's width, so it can only grow taller; any
            // other gets unlimited width and shows its full line length.
            var need = text.Measure(text.Wrap ? box.X : float.PositiveInfinity);
            // Half a unit of slack absorbs rounding: a box 100 wide accepts 100.5.
            if (need.X > box.X + 0.5f || need.Y > box.Y + 0.5f)
                problems.Add($"{window.Name}/{text.Name}: \"{text.Text}\" needs {need.X:0}x{need.Y:0}, has {box.X:0}x{box.Y:0}");
        }
        return problems;
    }

    [Fact]
    public void Every_label_of_the_popup_windows_fits_its_box_with_the_longest_values_they_are_laid_out_for()
    {
        using var w = PopupWorld.Start(waitForAds: false);
        var game = PopupWorld.Data.Game;
        game.Money.Value = 9_999_999f;
        w.Gameplay.LevelReward.Value = 99_999f;
        game.Level.Value = 4;

        PopupWorld.Window<CUIWin>().Open.Execute();
        w.Run(1.2f);
        var win = w.Get<UIWin>();
        Assert.Equal("+99999", win.RewardText.Text);
        // Three times the reward: 3 x 99999 = 299997.
        Assert.Equal("+299997", win.MultipleRewardText.Text);
        Assert.Equal("9999999", win.MoneyText.Text);

        PopupWorld.Window<CUIGift>().Open.Execute();
        foreach (var item in PopupWorld.Shop.Guns.Concat(PopupWorld.Shop.Clothes)) item.IsUnlocked = true;
        w.Run(1.2f);
        var gift = w.Get<UIGift>();
        Assert.Equal("100%", gift.GiftProgressText.Text);
        // Written by hand, so that the largest money gift is measured whatever the window offered.
        gift.GiftAmountText.Text = WindowText.MoneyFloored(PopupWorld.Config.Shop.MaxMoneyGift);

        PopupWorld.Window<CUISettings>().Open.Execute();
        PopupWorld.Window<CUIRateUs>().Open.Execute();
        PopupWorld.Window<CUIPrivacyPolicy>().Open.Execute();
        PopupWorld.Window<CUIFail>().Open.Execute();
        w.Run(0.2f);

        UIBaseX[] windows = [w.Get<UIFail>(), win, gift, w.Get<UISettings>(), w.Get<UIRateUs>(), w.Get<UIPrivacyPolicy>()];
        var problems = windows.SelectMany(Overflows).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
