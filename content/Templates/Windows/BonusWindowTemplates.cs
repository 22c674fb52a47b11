using Engine;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The templates of the reward windows between levels and on the menu: the fortune wheel (with its widget's
/// parts under "WindowParts/"), the wheel's prize window and the present window, all three in "Windows/".
/// </summary>
public static class BonusWindowTemplates
{
    /// <summary>Registers the templates (the art and the window zones must be registered first).</summary>
    public static void Register()
    {
        FortuneWheelTemplate.Register();
        PrizeTemplate.Register();
        PresentTemplate.Register();
    }

    /// <summary>The paths of the window templates registered here.</summary>
    public static IReadOnlyList<string> Paths { get; } = [FortuneWheelTemplate.Path, PrizeTemplate.Path, PresentTemplate.Path];
}
