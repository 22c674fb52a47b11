using Engine;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>The shop window in "Windows/" and the talent tooltip it shows (held by the core configuration's talentTooltipPrefab).</summary>
public static class ShopWindowTemplates
{
    /// <summary>Registers the templates (the art and the window zones must be registered first, the configuration loaded after).</summary>
    public static void Register()
    {
        ShopTemplate.Register();
        TalentTooltipTemplate.Register();
    }

    /// <summary>The paths of the templates registered here.</summary>
    public static IReadOnlyList<string> Paths { get; } = [ShopTemplate.Path, TalentTooltipTemplate.Path];
}
