using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth.UI;
using static Glimmoth.Content.Templates.Windows.PopupKit;
using static Glimmoth.Content.Templates.Windows.WindowKit;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The privacy window's template: a full-screen blocker, a panel titled "PRIVACY" with a padlock, a short text,
/// the button that opens the privacy-policy page and the "ACCEPT" button. It has no close button: the player
/// leaves it only by accepting.
/// </summary>
public static class PrivacyTemplate
{
    public const string Path = "Windows/UIPrivacyPolicy";

    public static readonly Color BlockerColor = Color.FromHex("#141A33").WithAlpha(0.86f);

    public static Template Register() => Assets.RegisterTemplate(new Template(Path, Build()));

    private static SceneObject Build()
    {
        var window = Root<UIPrivacyPolicy>("UIPrivacyPolicy", out var root);
        Backdrop(root.Transform, BlockerColor);
        var content = SafePanel(root.Transform);

        var panel = Panel(content, "Panel", new Vector2(0f, 20f), new Vector2(620f, 800f));
        Title(panel, "PRIVACY", "Orange", 400f);
        Icon(Rect(panel, "Padlock", new Vector2(0f, 250f), new Vector2(130f)), "Art/Items/Padlock");
        Body(Rect(panel, "Text", new Vector2(0f, 70f), new Vector2(530f, 190f)),
            "We use device data to show ads and to make the game better. Read our privacy policy, then tap ACCEPT to play.", 33f, Ink);

        window.PrivacyPolicyButton = PillButton(panel, "PrivacyPolicyButton", new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(420f, 100f),
            "Blue", "PRIVACY POLICY", 38f, out _);
        window.ContinueButton = PillButton(panel, "ContinueButton", new Vector2(0.5f, 0f), new Vector2(0f, 105f), new Vector2(420f, 130f),
            "Green", "ACCEPT", 60f, out _);
        return root;
    }
}
