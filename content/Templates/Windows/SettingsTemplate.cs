using System.Numerics;
using Engine;
using Engine.UI;
using Glimmoth.Content.Art;
using Quorvel.Glimmoth.UI;
using static Glimmoth.Content.Templates.Windows.PopupKit;
using static Glimmoth.Content.Templates.Windows.WindowKit;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The settings window's template, in the second window folder (its zone step needs the window manager's
/// contract, which is registered between the two folders): the money counter at the top left; a panel titled
/// "SETTINGS" with a close button, three rows (vibration, sound, music) each a button with its switch, and the
/// "RATE US" button.
/// </summary>
public static class SettingsTemplate
{
    public const string Path = "Windows2/UISettings";

    /// <summary>The switch: a 120×60 track with a 52 px knob, 30 px right of the middle when on, 30 px left when off.</summary>
    public static readonly Vector2 TrackSize = new(120f, 60f);
    public const float KnobSize = 52f, EnabledPosX = 30f, DisabledPosX = -30f;

    public static readonly Color EnabledColor = Color.FromHex("#4CD964");
    public static readonly Color DisabledColor = Color.FromHex("#B0B0B0");
    public static readonly Color TrackColor = Color.FromHex("#EADFCB");
    public static readonly Color RowColor = Color.FromHex("#F6EAD5");

    private static readonly Vector2 TopLeft = new(0f, 1f);

    public static Template Register() => Assets.RegisterTemplate(new Template(Path, Build()));

    private static SceneObject Build()
    {
        var window = Root<UISettings>("UISettings", out var root);
        Backdrop(root.Transform);
        var content = SafePanel(root.Transform);

        window.MoneyText = Counter(content, "Money", TopLeft, new Vector2(40f, -70f), new Vector2(300f, 72f), "Art/Items/Coin", out _);

        var panel = Panel(content, "Panel", new Vector2(0f, 20f), new Vector2(600f, 720f));
        Title(panel, "SETTINGS", "Orange", 420f);
        window.BackButton = CloseButton(panel);

        (window.VibrationButton, window.VibrationToggleImage, window.VibrationToggleRectT) =
            Row(panel, "Vibration", 170f, "VIBRATION", "Art/Glyphs/Vibration", "Purple");
        (window.SoundButton, window.SoundToggleImage, window.SoundToggleRectT) = Row(panel, "Sound", 40f, "SOUND", "Art/Glyphs/SoundOn", "Blue");
        (window.MusicButton, window.MusicToggleImage, window.MusicToggleRectT) = Row(panel, "Music", -90f, "MUSIC", "Art/Glyphs/Music", "Orange");

        var rate = PillButton(panel, "RateUsButton", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(420f, 130f), "Blue", "RATE US", 54f,
            out var rateLabel);
        rateLabel.Rect.AnchoredPosition += new Vector2(30f, 0f);
        rateLabel.Rect.SizeDelta -= new Vector2(60f, 0f);
        Icon(Rect(rate.Transform, "Star", new Vector2(0f, 0.5f), new Vector2(70f, 6f), new Vector2(70f)), "Art/UI/Star");
        window.RateUsButton = rate;

        window.EnabledColor = EnabledColor;
        window.DisabledColor = DisabledColor;
        window.EnabledPosX = EnabledPosX;
        window.DisabledPosX = DisabledPosX;
        window.OpenFx = PopupFx(root, panel);
        return root;
    }

    // One row: the whole row is the button; a round badge with the glyph, the name, and the switch at the right end.
    private static (UiButton Button, UiImage Knob, UiRect KnobRect) Row(UiRect panel, string name, float y, string label, string glyph, string colour)
    {
        var row = Rect(panel, name + "Button", new Vector2(0f, y), new Vector2(520f, 112f));
        var back = Image(row, "Art/UI/Card", RowColor);
        back.BorderScale = 1.4f;
        back.RaycastTarget = true;
        var button = row.SceneObject.AddComponent<UiButton>();

        var badge = Rect(row, "Badge", new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(84f));
        Image(badge, $"Art/UI/RoundButton{colour}", kind: ImageKind.Simple);
        Icon(Rect(badge, "Glyph", new Vector2(0f, 2f), new Vector2(52f)), glyph);

        Label(Rect(row, "Label", new Vector2(0f, 0.5f), new Vector2(124f, 0f), new Vector2(236f, 60f), new Vector2(0f, 0.5f)), label, 37f, Ink,
            outline: false, alignment: Alignment.Left);

        var track = Rect(row, "Switch", new Vector2(1f, 0.5f), new Vector2(-94f, 0f), TrackSize);
        Image(track, "Art/UI/ToggleTrack", TrackColor, ImageKind.Simple);
        var knobRect = Rect(track, "Knob", new Vector2(EnabledPosX, 0f), new Vector2(KnobSize));
        var knob = Image(knobRect, "Art/UI/ToggleKnob", EnabledColor, ImageKind.Simple);
        return (button, knob, knobRect);
    }
}
