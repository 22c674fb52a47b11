using System.Numerics;
using Engine;
using Engine.Imaging;
using Engine.UI;

namespace Glimmoth.Content.Templates.Gui;

/// <summary>
/// Building blocks of the studio GUI templates, laid out for the GUI canvases' 1080-unit-wide screen: placed
/// rectangles, panels, labels, and the open/close animator every animated controller carries (states "Open"
/// and "Close" playing the clips "open" and "close", started by the triggers of those names).
/// </summary>
public static class GuiKit
{
    /// <summary>The animated property of a UI group's alpha, for clips of GUI templates.</summary>
    public const string GroupAlpha = "UiGroup.alpha";

    public const string OpenState = "Open";
    public const string CloseState = "Close";
    public const string OpenClip = "open";
    public const string CloseClip = "close";

    /// <summary>The dark ink of panels over the game.</summary>
    public static readonly Color Ink = Color.FromHex("#1B2333");

    /// <summary>Makes the group alpha animatable (once per process; registering again changes nothing).</summary>
    public static void RegisterProperties() =>
        AnimatedProperties.Register(GroupAlpha, static t => t.SceneObject.GetComponent<UiGroup>() is { } g ? v => g.Alpha = v : null);

    public static UiRect Root(string name, out SceneObject root)
    {
        root = SceneObject.Create(name, null, static o => new UiRect(o), dormantRoot: true);
        var rect = (UiRect)root.Transform;
        rect.Stretch();
        return rect;
    }

    public static UiRect Stretched(Transform parent, string name, float inset = 0f)
    {
        var r = (UiRect)SceneObject.Create(name, parent, static o => new UiRect(o)).Transform;
        r.Stretch(inset, inset, inset, inset);
        return r;
    }

    /// <summary>A rectangle anchored at a point of its parent (fractions), its pivot at its centre unless given.</summary>
    public static UiRect Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var r = (UiRect)SceneObject.Create(name, parent, static o => new UiRect(o)).Transform;
        r.Set(anchor, anchor, pivot ?? new Vector2(0.5f), position, size);
        return r;
    }

    public static UiImage Image(UiRect rect, Sprite? sprite, Color color, bool raycast = false)
    {
        var img = rect.SceneObject.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Kind = sprite != null && sprite.Border != default ? ImageKind.Sliced : ImageKind.Simple;
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    public static UiText Label(UiRect rect, string text, float size, Color color, bool bold = true, Alignment alignment = Alignment.Center)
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
        return t;
    }

    /// <summary>A rounded panel, light at the top, 9-sliced at its corners.</summary>
    public static Sprite Panel(string name, Vector2 size, float radius, Color color, Color? outline = null) =>
        SpriteKit.Panel(name, size, radius, Shade.Lighter(color, 0.08f), color, outline, outline != null ? 3f : 0f);

    /// <summary>
    /// The open/close animator of a controller: it starts in "Open", and the triggers "open" and "close" play
    /// the states "Open" (again) and "Close" at once. Its clips are the given ones, named "open" and "close".
    /// </summary>
    public static AnimationGraph OpenCloseGraph(string name, AnimationClip open, AnimationClip close)
    {
        if (open.Name != OpenClip || close.Name != CloseClip)
            throw new ArgumentException($"The clips must be named \"{OpenClip}\" and \"{CloseClip}\".");
        var graph = new AnimationGraph(name)
            .Parameter(OpenClip, ParameterKind.Trigger)
            .Parameter(CloseClip, ParameterKind.Trigger);
        var layer = graph.Layer();
        layer.State(OpenState, open);
        layer.State(CloseState, close);
        layer.DefaultState = OpenState;
        var toOpen = layer.FromAny(OpenState, 0f).When(OpenClip);
        toOpen.CanTransitionToSelf = true;
        layer.FromAny(CloseState, 0f).When(CloseClip);
        return graph;
    }

    /// <summary>A pop-in: the group fades in while the object grows from <paramref name="fromScale"/>, with a slight overshoot.</summary>
    public static AnimationClip PopOpen(float length = 0.3f, float fromScale = 0.85f)
    {
        var clip = new AnimationClip(OpenClip, length);
        var scale = Curve.Smooth((0f, fromScale), (length * 0.7f, 1.03f), (length, 1f));
        clip.Property("", "localScale.x", scale).Property("", "localScale.y", scale);
        clip.Property("", GroupAlpha, Curve.Linear(0f, 0f, length * 0.6f, 1f));
        return clip;
    }

    /// <summary>A pop-out: the group fades out while the object shrinks to <paramref name="toScale"/>.</summary>
    public static AnimationClip PopClose(float length = 0.2f, float toScale = 0.9f)
    {
        var clip = new AnimationClip(CloseClip, length);
        var scale = Curve.Linear(0f, 1f, length, toScale);
        clip.Property("", "localScale.x", scale).Property("", "localScale.y", scale);
        clip.Property("", GroupAlpha, Curve.Linear(0f, 1f, length, 0f));
        return clip;
    }
}
