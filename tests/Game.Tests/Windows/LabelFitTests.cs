using Engine;
using Engine.UI;
using Quorvel.Glimmoth.UI;
using Sdk.Localization;
using Xunit;

namespace Game.Tests.Windows;

public class LabelFitTests
{
    /// <summary>
    /// Every label of a window, with the longest text it is designed for, fits its box at its own font size
    /// (labels shrink only for texts beyond these).
    /// </summary>
    internal static List<string> Overflows(SceneObject window)
    {
        var problems = new List<string>();
        foreach (var text in window.GetComponentsInChildren<UiText>(includeInactive: true))
        {
            var need = text.Measure();
            var box = text.Rect.Size;
            if (need.X > box.X + 0.5f || need.Y > box.Y + 0.5f)
                problems.Add($"{text.Name}: \"{text.Text}\" needs {need.X:0}x{need.Y:0}, has {box.X:0}x{box.Y:0}");
        }
        return problems;
    }

    /// <summary>Puts the longest values the windows are laid out for into the menu and the display.</summary>
    internal static void LongestValues(MenuWorld w)
    {
        var game = w.Game;
        game.Level.Value = 997; // shows 998 and 999; later levels shrink
        game.Money.Value = 9_999_999f;
        game.Lootboxes.Value = 99;
        game.FortuneWheelRefreshTime.Value = 86_399f;
        w.Gameplay.LevelProgress.Value = 1f;
        w.Gameplay.CountdownTimer.Value = 10;
    }

    [Fact]
    public void Every_label_of_the_menu_and_the_display_fits_its_box_with_its_longest_text()
    {
        using var w = new MenuWorld();
        LongestValues(w);
        var menu = w.MainMenu;
        var display = w.InLevel;
        Assert.Equal("9999999", menu.MoneyAmountText.Text);
        Assert.Equal("LEVEL 998", menu.LevelText.Text);
        Assert.Equal("23:59:59", menu.FortuneWheelTimeText.Text);
        Assert.Empty(Overflows(menu.SceneObject));

        // The display's money keeps its fractions: the longest it is laid out for has six digits and one decimal.
        w.Game.Money.Value = 123456.8f;
        Assert.Equal("123456.8", display.MoneyText.Text);
        Assert.Equal("100%", display.LevelProgressText.Text);
        Assert.Equal("10", display.CountdownText.Text);
        var praise = new[] { "key_nice", "key_great", "key_awesome", "key_unstoppable", "key_boom" }
            .Select(k => LocalizationTable.Get(Quorvel.Glimmoth.App.LocPrefix + k));
        foreach (var text in praise)
        {
            display.PopupText.Text = text;
            Assert.Empty(Overflows(display.SceneObject));
        }
    }

    [Theory]
    [InlineData(9_999_999f, "9999999")]
    [InlineData(12_345_678f, "12.3M")]
    [InlineData(123_456_789f, "123M")]
    [InlineData(4_560_000_000f, "4.56B")]
    [InlineData(72_000_000_000_000f, "72T")]
    [InlineData(1e30f, "1E30")]
    [InlineData(float.MaxValue, "3.4E38")]
    public void Large_sums_are_written_short_and_rounded_down_and_still_fit_the_money_labels(float money, string shown)
    {
        using var w = new MenuWorld();
        LongestValues(w);
        w.Game.Money.Value = money;
        Assert.Equal(shown, w.MainMenu.MoneyAmountText.Text);
        Assert.Empty(Overflows(w.MainMenu.SceneObject));
        if (money >= WindowText.ShortFrom) Assert.Equal(shown, w.InLevel.MoneyText.Text);
        Assert.Empty(Overflows(w.InLevel.SceneObject));
    }
}
