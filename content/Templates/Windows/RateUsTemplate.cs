/*
 * Builds the rate-us popup's object tree once, when Register runs, and stores it as a template
 * under Path. Build hands the UIRateUs component direct references to its two buttons and its
 * opening effect, so a control added here must also be assigned there.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth.UI;
using static Glimmoth.Content.Templates.Windows.PopupKit;
using static Glimmoth.Content.Templates.Windows.WindowKit;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The rate-us window's template: a panel titled "RATE US" with a close button, five stars, a short question and
/// the "RATE" button that leads to the store page.
/// </summary>
public static class RateUsTemplate
{
    public const string Path = "Windows/UIRateUs";
    public const int Stars = 5;

    public static Template Register() => Assets.RegisterTemplate(new Template(Path, Build()));

    private static SceneObject Build()
    {
        var window = Root<UIRateUs>("UIRateUs", out var root);
        Backdrop(root.Transform);
        var content = SafePanel(root.Transform);

        var panel = Panel(content, "Panel", new Vector2(0f, 30f), new Vector2(600f, 640f));
        Title(panel, "RATE US", "Orange", 400f);
        window.BackButton = CloseButton(panel);

        var stars = Rect(panel, "Stars", new Vector2(0f, 150f), new Vector2(520f, 110f));
        // Subtracting half of (Stars - 1) centres the row: for five stars x runs -200, -100, 0,
        // 100, 200, and odd indices sit 8 units off the line. The 92-unit stars span 492 of the
        // row's 520, so a sixth would overflow it.
        for (int i = 0; i < Stars; i++)
            Icon(Rect(stars, $"Star{i + 1}", new Vector2((i - (Stars - 1) / 2f) * 100f, i % 2 == 0 ? 0f : 8f), new Vector2(92f)), "Art/UI/Star");

        Body(Rect(panel, "Question", new Vector2(0f, -10f), new Vector2(500f, 150f)), "Enjoying the game?\nTell us what you think!", 38f, Ink);

        // The (0.5, 0) anchor ties the button to the panel's bottom edge, which it follows if the
        // panel's height changes.
        window.RateUsButton = PillButton(panel, "RateUsButton", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(400f, 130f),
            "Green", "RATE", 60f, out _);
        window.OpenFx = PopupFx(root, panel, stars);
        return root;
    }
}
