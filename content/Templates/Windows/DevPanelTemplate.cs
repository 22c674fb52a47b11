using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth.UI;
using static Glimmoth.Content.Templates.Windows.PopupKit;
using static Glimmoth.Content.Templates.Windows.WindowKit;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The developer panel's template, closed at start and opened with its hotkey: a panel titled "DEVELOPER" with
/// a close button; the level between a previous and a next button; rows for the money with "+1000", the chest
/// keys with "+1 KEY" and the graphics quality with "CHANGE"; the "RESET PROGRESS" button; and a hint of the key.
/// </summary>
public static class DevPanelTemplate
{
    public const string Path = "Windows/UIDevPanel";

    /// <summary>The key that opens and closes the panel.</summary>
    public const Key Hotkey = Key.F1;

    public static readonly Color RowColor = Color.FromHex("#F6EAD5");

    /// <summary>Registers the template (the art and the window zones must be registered first).</summary>
    public static Template Register() => Assets.RegisterTemplate(new Template(Path, Build()));

    private static SceneObject Build()
    {
        var window = Root<UIDevPanel>("UIDevPanel", out var root);
        root.AddComponent<UIDevPanelHotkey>().Hotkey = Hotkey;
        Backdrop(root.Transform);
        var content = SafePanel(root.Transform);

        var panel = Panel(content, "Panel", new Vector2(0f, 0f), new Vector2(620f, 940f));
        Title(panel, "DEVELOPER", "Purple", 440f);
        window.CloseButton = CloseButton(panel);

        // The level between its two buttons.
        var level = Rect(panel, "Level", new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(540f, 130f));
        window.PreviousLevelButton = RoundButton(level, "PreviousLevelButton", new Vector2(0f, 0.5f), new Vector2(60f, 0f), 110f, "Blue", "Art/Glyphs/Back");
        var next = RoundButton(level, "NextLevelButton", new Vector2(1f, 0.5f), new Vector2(-60f, 0f), 110f, "Blue", "Art/Glyphs/Back");
        // The back arrow turned round points ahead.
        next.Transform.Find("Glyph")!.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        window.NextLevelButton = next;
        window.LevelText = Label(Rect(level, "LevelText", Vector2.Zero, new Vector2(300f, 80f)), "LEVEL 1", 56f, Ink, outline: false);

        (window.MoneyAmountText, window.AddMoneyButton) = Row(panel, "Money", 150f, "Art/Items/Coin", "+1000", "Green");
        (window.BoxCountText, window.AddLootboxButton) = Row(panel, "Keys", 10f, "Art/Items/KeyOn", "+1 KEY", "Orange");
        (window.QualityText, window.QualityButton) = Row(panel, "Quality", -130f, "Art/Glyphs/Gear", "CHANGE", "Blue", glyphBadge: true);

        window.ResetButton = PillButton(panel, "ResetButton", new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(460f, 120f), "Red",
            "RESET PROGRESS", 44f, out _);
        Body(Rect(panel, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(520f, 44f)), $"{Hotkey} opens and closes this panel", 28f);
        return root;
    }

    // A row: an icon (or a glyph on a round badge), the value, and its button at the right end.
    private static (UiText Value, UiButton Button) Row(UiRect panel, string name, float y, string icon, string label, string colour, bool glyphBadge = false)
    {
        var row = Rect(panel, name, new Vector2(0f, y), new Vector2(540f, 118f));
        Image(row, "Art/UI/Card", RowColor).BorderScale = 1.4f;
        var iconRect = Rect(row, "Icon", new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(84f));
        if (glyphBadge)
        {
            Image(iconRect, "Art/UI/RoundButtonGrey", kind: ImageKind.Simple);
            Icon(Rect(iconRect, "Glyph", new Vector2(0f, 2f), new Vector2(52f)), icon);
        }
        else Icon(iconRect, icon);
        var value = Label(Rect(row, "Value", new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(210f, 64f), new Vector2(0f, 0.5f)), "0", 44f, Ink,
            outline: false, alignment: Alignment.Left);
        var button = PillButton(row, name + "Button", new Vector2(1f, 0.5f), new Vector2(-106f, 2f), new Vector2(196f, 92f), colour, label, 36f, out _);
        return (value, button);
    }
}
