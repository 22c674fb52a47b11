using Engine;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The popup windows' templates: level failed, level complete, gift, rate-us and privacy in "Windows/", and
/// settings in "Windows2/" (created after the window manager's contract is registered, which its zone step needs).
/// </summary>
public static class PopupWindowTemplates
{
    /// <summary>Registers the templates (the art and the window zones must be registered first).</summary>
    public static void Register()
    {
        FailTemplate.Register();
        WinTemplate.Register();
        GiftTemplate.Register();
        RateUsTemplate.Register();
        PrivacyTemplate.Register();
        SettingsTemplate.Register();
    }

    /// <summary>The paths of the templates registered here.</summary>
    public static IReadOnlyList<string> Paths { get; } =
        [FailTemplate.Path, WinTemplate.Path, GiftTemplate.Path, RateUsTemplate.Path, PrivacyTemplate.Path, SettingsTemplate.Path];
}
