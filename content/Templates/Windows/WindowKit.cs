using System.Numerics;
using Engine;
using Engine.UI;
using Glimmoth.Content.Art;
using Glimmoth.Content.Scenes;
using Zanthope.Common.Modules.UI;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The building blocks of the window templates, in the game's window look: a window root with its group,
/// rectangles placed by anchor, sliced and simple images, bold outlined labels, glossy pill and round buttons
/// with a glyph or a label, counters, and looping idle animations. Decorative graphics never take the
/// pointer; only buttons and explicit blockers do.
/// </summary>
public static class WindowKit
{
    /// <summary>The canvas's reference size the windows are laid out for.</summary>
    public static readonly Vector2 Reference = new(750f, 1334f);

    /// <summary>The outline of labels drawn over the 3D scene, so they read on any colour.</summary>
    public static readonly Color LabelOutline = Color.FromHex("#2E2238").WithAlpha(0.85f);

    /// <summary>The translucent backing of counters and strips over the scene.</summary>
    public static readonly Color Backing = Color.FromHex("#1E2748").WithAlpha(0.55f);

    public static Sprite Sprite(string name) => Assets.Require<Sprite>(name);

    /// <summary>
    /// A window template's root: stored active, stretched over the window manager, a group that shows and hides
    /// it, the window component in the main zone, closed at start.
    /// </summary>
    public static T Root<T>(string name, out SceneObject root) where T : UIBaseX, new()
    {
        root = SceneObject.Create(name, null, static o => new UiRect(o), dormantRoot: true);
        ((UiRect)root.Transform).Stretch();
        root.AddComponent<UiGroup>();
        var window = root.AddComponent<T>();
        window.IsEnabledOnStart = false;
        window.Zones.Add(UiZones.Main);
        return window;
    }

    /// <summary>The window's content panel: stretched, kept inside the screen's safe area.</summary>
    public static UiRect SafePanel(Transform parent, string name = "Content")
    {
        var panel = Stretched(parent, name);
        panel.SceneObject.AddComponent<SafeAreaFitter>();
        return panel;
    }

    /// <summary>A transparent full-screen image that keeps touches from whatever lies beneath the window.</summary>
    public static UiImage Blocker(Transform parent)
    {
        var img = Stretched(parent, "Blocker").SceneObject.AddComponent<UiImage>();
        img.Color = Color.Clear;
        img.RaycastTarget = true;
        return img;
    }

    public static UiRect Stretched(Transform parent, string name)
    {
        var r = (UiRect)SceneObject.Create(name, parent, static o => new UiRect(o)).Transform;
        r.Stretch();
        return r;
    }

    /// <summary>A rectangle anchored at a point of its parent (fractions), its pivot at its centre unless given.</summary>
    public static UiRect Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var r = (UiRect)SceneObject.Create(name, parent, static o => new UiRect(o)).Transform;
        r.Set(anchor, anchor, pivot ?? new Vector2(0.5f), position, size);
        return r;
    }

    /// <summary>A rectangle at the centre of its parent.</summary>
    public static UiRect Rect(Transform parent, string name, Vector2 position, Vector2 size) =>
        Rect(parent, name, new Vector2(0.5f), position, size);

    public static UiImage Image(UiRect rect, string? sprite, Color? color = null, ImageKind kind = ImageKind.Sliced, bool preserveAspect = false)
    {
        var img = rect.SceneObject.AddComponent<UiImage>();
        if (sprite != null) img.Sprite = Sprite(sprite);
        img.Kind = kind;
        img.Color = color ?? Color.White;
        img.PreserveAspect = preserveAspect;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A picture drawn whole, keeping its proportions (icons, glyphs).</summary>
    public static UiImage Icon(UiRect rect, string sprite, Color? color = null) => Image(rect, sprite, color, ImageKind.Simple, preserveAspect: true);

    /// <summary>
    /// A bold label on one line; over the scene it carries a dark outline. Its box is sized for the longest
    /// text it is meant to show; anything longer shrinks to fit rather than spill out.
    /// </summary>
    public static UiText Label(UiRect rect, string text, float size, Color color, bool outline = true, Alignment alignment = Alignment.Center, bool bold = true)
    {
        var t = rect.SceneObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Bold = bold;
        t.Color = color;
        t.Alignment = alignment;
        t.Wrap = false;
        t.ShrinkToFit = true;
        t.MinFontSize = size * 0.5f;
        t.RaycastTarget = false;
        if (outline) Outline(rect.SceneObject, LabelOutline, MathF.Max(2f, size / 16f));
        return t;
    }

    public static CustomOutline Outline(SceneObject obj, Color color, float width)
    {
        var o = obj.AddComponent<CustomOutline>();
        o.effectColor = color;
        o.m_size = width;
        return o;
    }

    /// <summary>A glossy pill button in one of the art's colours, with a bold label.</summary>
    public static UiButton PillButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string colour,
        string label, float fontSize, out UiText text)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var img = Image(rect, $"Art/UI/Button{colour}");
        img.RaycastTarget = true;
        var button = rect.SceneObject.AddComponent<UiButton>();
        var labelRect = Rect(rect, "Label", new Vector2(0.5f), new Vector2(0, size.Y * 0.04f), new Vector2(size.X - 40f, size.Y * 0.8f));
        text = Label(labelRect, label, fontSize, Color.White, outline: false);
        Outline(labelRect.SceneObject, Shade(colour), MathF.Max(2f, fontSize / 18f));
        return button;
    }

    /// <summary>A glossy round button with a white glyph.</summary>
    public static UiButton RoundButton(Transform parent, string name, Vector2 anchor, Vector2 position, float diameter, string colour, string? glyph)
    {
        var rect = Rect(parent, name, anchor, position, new Vector2(diameter));
        var img = Image(rect, $"Art/UI/RoundButton{colour}", kind: ImageKind.Simple);
        img.RaycastTarget = true;
        var button = rect.SceneObject.AddComponent<UiButton>();
        if (glyph != null) Icon(Rect(rect, "Glyph", new Vector2(0, diameter * 0.03f), new Vector2(diameter * 0.58f)), glyph);
        return button;
    }

    /// <summary>A counter over the scene: a translucent pill, an icon overlapping its left end and a bold number.</summary>
    public static UiText Counter(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string icon, out UiRect rect)
    {
        rect = Rect(parent, name, anchor, position, size, new Vector2(0f, 0.5f));
        Image(rect, "Art/UI/Card", Backing).BorderScale = size.Y / 2f / 22f;
        float iconSize = size.Y * 1.2f;
        Icon(Rect(rect, "Icon", new Vector2(0f, 0.5f), new Vector2(iconSize * 0.36f, 0f), new Vector2(iconSize)), icon);
        var textRect = Rect(rect, "Amount", new Vector2(0f, 0.5f), new Vector2(iconSize * 0.86f, 0f), new Vector2(size.X - iconSize * 0.86f - 16f, size.Y), new Vector2(0f, 0.5f));
        return Label(textRect, "0", size.Y * 0.55f, Color.White, alignment: Alignment.Left);
    }

    /// <summary>
    /// A looping idle animation on an object: each (property, keys) pair is a curve over one period, keyed by
    /// (time, value) points; the animator runs on real time so menus move whatever the game's time scale.
    /// </summary>
    public static Animator Idle(SceneObject obj, string name, float period, params (string Property, (float Time, float Value)[] Keys)[] tracks)
    {
        var clip = new AnimationClip(name, period, loop: true);
        foreach (var (property, keys) in tracks)
        {
            bool linear = keys.Length == 2;
            clip.Property("", property, linear ? Curve.Linear(keys[0].Time, keys[0].Value, keys[1].Time, keys[1].Value) : Curve.Smooth(keys));
        }
        var graph = new AnimationGraph(name);
        graph.Layer().State("Idle", clip);
        var animator = obj.AddComponent<Animator>();
        animator.UseRealTime = true;
        animator.Graph = graph;
        return animator;
    }

    /// <summary>The darker rim of a button colour, for the outline of its label.</summary>
    private static Color Shade(string colour) => colour switch
    {
        "Green" => Color.FromHex("#23863A"),
        "Orange" => Color.FromHex("#C25A17"),
        "Blue" => Color.FromHex("#1F5FB0"),
        "Red" => Color.FromHex("#A82327"),
        "Purple" => Color.FromHex("#6432B0"),
        _ => Color.FromHex("#5E6472"),
    };
}
