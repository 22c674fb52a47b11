/*
 * Guards the shop against labels that outgrow their boxes. The test sets money and talents to
 * their longest values, opens the tooltip of each talent and passes the whole window to Overflows,
 * which gathers the misfits so that one failure names them all.
 */
using Engine;
using Engine.UI;
using Quorvel.Glimmoth.UI;
using Xunit;

namespace Game.Tests.Windows;

public class ShopLabelFitTests
{
    /// <summary>Labels whose text (wrapped at their width when they wrap) needs more room than their box has.</summary>
    private static List<string> Overflows(SceneObject root)
    {
        var problems = new List<string>();
        foreach (var text in root.GetComponentsInChildren<UiText>(includeInactive: true))
        {
            var box = text.Rect.Size;
            // A wrapping label is measured at its box's width, so excess text shows up as height.
            // One that does not wrap is measured without a limit and shows its excess as width.
            var need = text.Measure(text.Wrap ? box.X : float.PositiveInfinity);
            // Half a unit of slack keeps rounding in the measurement from being reported.
            if (need.X > box.X + 0.5f || need.Y > box.Y + 0.5f)
                problems.Add($"{text.Name}: \"{text.Text}\" needs {need.X:0}x{need.Y:0}, has {box.X:0}x{box.Y:0}");
        }
        return problems;
    }

    [Fact]
    public void Every_label_of_the_shop_and_of_every_talent_s_tooltip_fits_with_the_longest_values_it_is_laid_out_for()
    {
        using var w = ShopWorld.Start(waitForAds: false);
        ShopWorld.Money = 9_999_999f;
        int max = PopupWorld.Config.Upgrades.MaxUpgradeValue;
        foreach (var level in ShopWorld.Data.UpgradesList) level.Value = max;
        var shop = w.Open(2);
        Assert.Equal("9999999", shop.MoneyText.Text);
        Assert.Equal("9500", shop.LotteryPriceText.Text); // every talent at the top
        // Written straight into the labels, after the real price has been checked, because these
        // texts are longer than what the shop shows by itself here.
        shop.LotteryPriceText.Text = "99999";
        shop.GetMoneyText.Text = "9999";
        Assert.Contains(shop.UiTalentItems, c => c.ValueText.Text == "+100 %");

        // No time runs between the calls, so the tooltips are all present together when they are
        // counted and measured.
        for (int id = 0; id < shop.UiTalentItems.Count; id++) shop.OnTalentButtonClick(id);
        var tooltips = shop.UiTalentItems.SelectMany(c => c.RectTransform.SceneObject.GetComponentsInChildren<TalentTooltip>()).ToList();
        Assert.Equal(9, tooltips.Count);
        Assert.Contains(tooltips, t => t.SceneObject.GetComponentsInChildren<UiText>().Any(x => x.Text == "+10 coins per enemy"));

        var problems = Overflows(shop.SceneObject);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
