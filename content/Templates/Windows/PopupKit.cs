using System.Numerics;
using Engine;
using Engine.UI;
using Glimmoth.Content.Art;
using Quorvel.Glimmoth.UI;
using static Glimmoth.Content.Templates.Windows.WindowKit;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The parts of the popup windows (level failed, level complete, gift, settings, rate-us, privacy), on top of
/// <see cref="WindowKit"/>: a dimmed backdrop that keeps touches from the level, a rounded cream panel with a
/// soft shadow and a glossy title pill on its top edge, ad buttons with the video glyph, text buttons for the
/// decline, and round close buttons on the panel's corner.
/// </summary>
public static class PopupKit
{
    /// <summary>The dim over the level behind a popup.</summary>
    public static readonly Color Dim = Color.FromHex("#141A33").WithAlpha(0.72f);

    /// <summary>Ink of texts on the cream panel.</summary>
    public static readonly Color Ink = Palette.Ink;

    /// <summary>The softer ink of body texts.</summary>
    public static readonly Color SoftInk = Color.FromHex("#6B5643");

    /// <summary>The height of a title pill; it sits astride the panel's top edge.</summary>
    public const float TitleHeight = 112f;

    /// <summary>A full-screen dim that takes every touch, so the joystick never starts under the window.</summary>
    public static UiImage Backdrop(Transform parent, Color? color = null)
    {
        var img = Image(Stretched(parent, "Backdrop"), null, color ?? Dim, ImageKind.Simple);
        img.RaycastTarget = true;
        return img;
    }

    /// <summary>A cream panel with its shadow, centred at <paramref name="position"/> of the parent.</summary>
    public static UiRect Panel(Transform parent, string name, Vector2 position, Vector2 size)
    {
        Image(Rect(parent, name + "Shadow", position + new Vector2(0f, -14f), size + new Vector2(50f, 50f)), "Art/UI/Shadow");
        var panel = Rect(parent, name, position, size);
        Image(panel, "Art/UI/Panel");
        return panel;
    }

    /// <summary>A glossy title pill astride the panel's top edge, with a bold white title.</summary>
    public static UiText Title(UiRect panel, string text, string colour, float width, float fontSize = 54f)
    {
        var pill = Rect(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, 8f), new Vector2(width, TitleHeight));
        Image(pill, $"Art/UI/Button{colour}");
        var label = Label(Rect(pill, "Text", new Vector2(0f, 6f), new Vector2(width - 56f, TitleHeight - 26f)), text, fontSize, Color.White, outline: false);
        Outline(label.SceneObject, Color.FromHex("#2E2238").WithAlpha(0.45f), 2.5f);
        return label;
    }

    /// <summary>A body text on the panel, wrapped in its rectangle.</summary>
    public static UiText Body(UiRect rect, string text, float size, Color? color = null, bool bold = false)
    {
        var t = Label(rect, text, size, color ?? SoftInk, outline: false, bold: bold);
        t.Wrap = true;
        t.LineSpacing = 1.1f;
        return t;
    }

    /// <summary>
    /// A rewarded-ad button: a glossy pill with the video glyph on its left and a bold label, carrying the canvas
    /// group whose alpha tells whether an ad can be shown.
    /// </summary>
    public static UiButton AdButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string colour,
        string label, float fontSize, out UiText text, float labelY = 0f)
    {
        var button = PillButton(parent, name, anchor, position, size, colour, label, fontSize, out text);
        button.SceneObject.AddComponent<UiGroup>();
        float glyph = size.Y * 0.5f;
        var badge = Rect(button.Transform, "AdBadge", new Vector2(0f, 0.5f), new Vector2(glyph * 0.5f + 34f, size.Y * 0.04f), new Vector2(glyph + 14f));
        Icon(badge, "Art/Glyphs/Video");
        // The label makes room for the glyph.
        var labelRect = text.Rect;
        labelRect.AnchoredPosition = new Vector2(glyph * 0.5f + 12f, size.Y * 0.04f + labelY);
        labelRect.SizeDelta = new Vector2(size.X - glyph - 80f, labelRect.SizeDelta.Y);
        return button;
    }

    /// <summary>A plain bold text that clicks (a decline such as "No, thanks"), with a hit area the size of its rectangle.</summary>
    public static UiButton TextButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string label,
        float fontSize, Color color)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var hit = Image(rect, null, Color.Clear, ImageKind.Simple);
        hit.RaycastTarget = true;
        var button = rect.SceneObject.AddComponent<UiButton>();
        Label(Rect(rect, "Label", Vector2.Zero, size), label, fontSize, color);
        return button;
    }

    /// <summary>A round red close button on the panel's top-right corner.</summary>
    public static UiButton CloseButton(UiRect panel, string name = "CloseButton") =>
        RoundButton(panel, name, new Vector2(1f, 1f), new Vector2(-22f, -22f), 96f, "Red", "Art/Glyphs/Close");

    /// <summary>Sun rays behind a reward, turning slowly.</summary>
    public static UiRect Rays(Transform parent, Vector2 position, float size, Color color)
    {
        var rays = Rect(parent, "Rays", position, new Vector2(size));
        Icon(rays, "Art/UI/Rays", color);
        Idle(rays.SceneObject, "RaysTurn", 12f, ("localEulerAngles.z", [(0f, 0f), (12f, -360f)]));
        return rays;
    }

    /// <summary>The window's entrance effect over the given elements, in order.</summary>
    public static UIWindowPopupFx PopupFx(SceneObject root, params Transform[] elements)
    {
        var fx = root.AddComponent<UIWindowPopupFx>();
        fx.elements = elements.ToList();
        return fx;
    }
}
