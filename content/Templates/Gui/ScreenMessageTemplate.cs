/*
 * Builds the scene objects for on-screen messages: a column for message lines, the template of a
 * single line with its fade animations, and a connection pill with an animated icon. Register runs
 * Build, which fills in the ScreenMessage controller's settings and references, fetches the line
 * template through Line and attaches the pill from BuildConnection. The line's clips animate
 * GuiKit.GroupAlpha, which GuiTemplates registers before it calls Register here. Apart from the
 * template it registers, the class keeps one cached line template.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Engine.UI;
using Quorvel.Gui;
using Quorvel.Gui.Controllers;
using Quorvel.Gui.Controllers.Elements;

namespace Glimmoth.Content.Templates.Gui;

/// <summary>
/// "Gui/ScreenMessage": toast lines stacked above the middle of the screen (at most 5, 3 s each, sliding up
/// over 0.25 s to (0, 440)) and a "connecting" pill with a radio icon near the top. Nothing of it takes the
/// pointer, and it draws above the dialogs and their blocker (its own canvas sorts at <see cref="SortOrder"/>).
/// </summary>
public static class ScreenMessageTemplate
{
    /// <summary>
    /// Derived from the controller's type, so the template's path follows the type rather than a
    /// string typed here.
    /// </summary>
    public static readonly string Path = GuiFactory.PathOf(typeof(ScreenMessage));

    /// <summary>One line step: the panel and the gap above it.</summary>
    public static readonly Vector2 LineSize = new(900f, 104f);

    /// <summary>The colour of alerts (the template's own text colour).</summary>
    public static readonly Color AlertColor = Color.FromHex("#FF8A65");

    public static readonly Color LinePanel = Color.FromHex("#151C2B").WithAlpha(0.88f);

    /// <summary>The messages' canvas order: above any stack of dialogs, below a full-screen fade.</summary>
    public const int SortOrder = 500;

    public static Template Register() => Assets.RegisterTemplate(new Template(Path, Build()));

    /// <summary>The message-line template the controller instantiates (not a controller: not under "Gui/").</summary>
    public static Template Line => s_line ??= new Template("GuiElements/MessageLine", BuildLine());

    /// <summary>
    /// Filled on the first read of Line, which happens while Build runs; later reads return the
    /// same template.
    /// </summary>
    private static Template? s_line;

    private static SceneObject Build()
    {
        GuiKit.Root(nameof(ScreenMessage), out var root);
        var group = root.AddComponent<UiGroup>();
        // Together with the images and labels, which GuiKit makes with raycasts off by default,
        // this lets touches through to what lies below.
        group.BlocksTouches = false;
        var canvas = root.AddComponent<Canvas>();
        // Without the override, the sort order set on the next line would not lift this canvas out
        // of its parent's order.
        canvas.OverrideSorting = true;
        canvas.SortOrder = SortOrder;
        var controller = root.AddComponent<ScreenMessage>();
        controller.m_CanvasGroup = group;
        controller._animationType = GuiController.AnimationType.CrossFade;
        controller._maxMessages = 5;
        controller._showInfoDuration = 3f;
        controller._slideUpDuration = 0.25f;
        controller._defaultMessagesPosition = new Vector2(0f, 440f);
        controller._messageElemPrefab = Line;

        // The lines grow upwards from a fixed bottom edge; a new line comes in at the bottom.
        var layout = GuiKit.Rect(root.Transform, "Messages", new Vector2(0.5f), controller._defaultMessagesPosition, new Vector2(LineSize.X, 0f),
            new Vector2(0.5f, 0f));
        // The rectangle starts with zero height and its pivot on the bottom edge, so fitting the
        // height extends it upwards only. Three lines of 104 units make 312, reaching from 440 to
        // 752 above the middle of the screen.
        var column = layout.SceneObject.AddComponent<ColumnLayout>();
        column.FitHeight = true;
        column.ChildAlignment = Alignment.Bottom;
        controller._layoutRoot = layout;

        controller._connectionElement = BuildConnection(root.Transform);
        return root;
    }

    private static SceneObject BuildLine()
    {
        var rect = GuiKit.Root("MessageLine", out var root);
        // Replaces the full stretch that GuiKit.Root applies with a fixed size, which the column
        // needs to stack the lines.
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, LineSize);
        var group = root.AddComponent<UiGroup>();
        // Matches the Hidden state, so a new line is invisible even before the animator's first
        // update.
        group.Alpha = 0f;
        group.BlocksTouches = false;

        var panel = GuiKit.Stretched(root.Transform, "Panel");
        // Leaves 14 of the line's 104 units empty as the gap between lines. The remaining 90 is
        // the height the panel sprite is drawn at.
        panel.Stretch(0f, 0f, 0f, 14f);
        // The panel's colour is already in the sprite, so the white tint leaves it unchanged.
        GuiKit.Image(panel, GuiKit.Panel("Gui.MessagePanel", new Vector2(120f, 90f), 26f, LinePanel), Color.White);
        var text = GuiKit.Stretched(panel, "Text");
        text.Stretch(36f, 6f, 36f, 6f);
        // The text starts empty, to be set through the element. GuiKit.Label keeps it on one line
        // and lets a long message shrink from 40 down to 20.
        var label = GuiKit.Label(text, "", 40f, AlertColor);

        var element = root.AddComponent<MessageElement>();
        element._messageText = label;
        var animator = root.AddComponent<Animator>();
        // Runs the fades on real time, so a slowed or paused game does not hold messages on
        // screen.
        animator.UseRealTime = true;
        animator.Graph = LineGraph();
        element._animator = animator;
        return root;
    }

    // Hidden → show → shown; "hide" fades out in 0.3 s and "quick_hide" in 0.12 s, each removing the line at its end.
    private static AnimationGraph LineGraph()
    {
        // The looping clips only hold a value, so their length of 0.1 s has no visible effect.
        var hidden = new AnimationClip("hidden", 0.1f, loop: true).Property("", GuiKit.GroupAlpha, Curve.Constant(0f, 0.1f, 0f));
        var show = new AnimationClip("show", 0.2f).Property("", GuiKit.GroupAlpha, Curve.Linear(0f, 0f, 0.2f, 1f));
        var shown = new AnimationClip("shown", 0.1f, loop: true).Property("", GuiKit.GroupAlpha, Curve.Constant(0f, 0.1f, 1f));
        var hide = new AnimationClip("hide", 0.3f).Property("", GuiKit.GroupAlpha, Curve.Linear(0f, 1f, 0.3f, 0f));
        // The event calls the method by name at the clip's last moment. Its time repeats the
        // clip's length: if the clip is shortened or lengthened alone, the removal no longer falls
        // at the end of the fade.
        hide.Event(0.3f, nameof(MessageElement.Kill));
        var quick = new AnimationClip("quick_hide", 0.12f).Property("", GuiKit.GroupAlpha, Curve.Linear(0f, 1f, 0.12f, 0f));
        quick.Event(0.12f, nameof(MessageElement.Kill));

        var graph = new AnimationGraph("MessageLine")
            .Parameter(MessageElement.ShowTrigger, ParameterKind.Trigger)
            .Parameter(MessageElement.HideTrigger, ParameterKind.Trigger)
            .Parameter(MessageElement.QuickHideTrigger, ParameterKind.Trigger);
        var layer = graph.Layer();
        layer.State("Hidden", hidden).To("Show", 0f).When(MessageElement.ShowTrigger);
        var showState = layer.State("Show", show);
        var toShown = showState.To("Shown", 0f);
        // This transition has no trigger; it fires when the show clip has played once, after 0.2
        // s.
        toShown.HasExitTime = true;
        toShown.ExitTime = 1f;
        layer.State("Shown", shown);
        layer.State("Hide", hide);
        layer.State("QuickHide", quick);
        layer.DefaultState = "Hidden";
        // Leaving from any state lets a line be hidden while it is still fading in, without
        // waiting for Shown.
        layer.FromAny("QuickHide", 0f).When(MessageElement.QuickHideTrigger);
        layer.FromAny("Hide", 0f).When(MessageElement.HideTrigger);
        return graph;
    }

    private static ConnectionElement BuildConnection(Transform parent)
    {
        // Anchored to the top edge, with the pivot in the middle: at 116 units high, the pill
        // covers 92 to 208 units below the top.
        var pill = GuiKit.Rect(parent, "Connection", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(600f, 116f));
        // The corner radius of 58 is half the height, which makes the ends fully round.
        GuiKit.Image(pill, GuiKit.Panel("Gui.ConnectionPanel", new Vector2(120f, 116f), 58f, LinePanel), Color.White);
        // The label runs from 150 to 570 of the pill's 600 units. The icon covers 32 to 128, so
        // widening either one uses up the 22 units between them.
        var labelRect = GuiKit.Rect(pill, "Label", new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(420f, 80f), new Vector2(0f, 0.5f));
        var label = GuiKit.Label(labelRect, "Connecting...", 40f, Color.White, alignment: Alignment.Left);

        var iconRect = GuiKit.Rect(pill, "Icon", new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(96f, 96f));
        var icon = iconRect.SceneObject.AddComponent<ConnectingIcon>();
        var accent = Color.FromHex("#6FD3FF");
        // The dot and the waves share this anchor, 24 units from the icon's left edge, which keeps
        // them concentric.
        var radio = GuiKit.Rect(iconRect, "Radio", new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(26f, 26f));
        GuiKit.Image(radio, SpriteKit.Disc("Gui.RadioDot", 26f, accent), Color.White);
        icon._radioIcon = radio.SceneObject.AddComponent<UiGroup>();
        var waves = new UiGroup[3];
        for (int i = 0; i < waves.Length; i++)
        {
            // Gives radii of 22, 39 and 56. The largest image is wider than the 96-unit icon, but
            // its arc lies in the right half only and stays inside the pill.
            float radius = 22f + i * 17f;
            var wave = GuiKit.Rect(iconRect, "Wave" + i, new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(radius * 2f, radius * 2f));
            GuiKit.Image(wave, WaveSprite("Gui.Wave" + i, radius, accent), Color.White);
            waves[i] = wave.SceneObject.AddComponent<UiGroup>();
        }
        icon._waveIcons = waves;
        icon._radioDelay = 0.2f;
        icon._radioFadeInTime = 0.3f;
        icon._waveFadeTime = 0.2f;
        icon._waveStayTime = 0.3f;
        icon._waveFullPeriod = 1.2f;
        // One delay for each wave, in the same order as the array above; change both counts
        // together.
        icon._waveDelays = [0f, 0.15f, 0.3f];

        var element = pill.SceneObject.AddComponent<ConnectionElement>();
        element._label = label;
        element._connectingIcon = icon;
        // The icon and the pill are switched off separately, so activating the pill alone does not
        // bring the icon back.
        iconRect.SceneObject.SetActive(false);
        pill.SceneObject.SetActive(false);
        return element;
    }

    // A quarter arc opening to the right, like a radio wave.
    private static Sprite WaveSprite(string name, float radius, Color color) =>
        SpriteKit.Draw(name, radius * 2f, radius * 2f, r =>
        {
            // The image's width and height are already in pixels, while the radius and stroke are
            // in layout units and need this factor.
            float k = SpriteKit.Density;
            // Starting at -45 degrees and sweeping 90 centres the arc on the rightward direction.
            // Taking 4 units off the radius leaves room for the 6-unit stroke inside the image.
            r.Fill(Shape.Arc(r.Width * 0.5f, r.Height * 0.5f, (radius - 4f) * k, -45f, 90f, 6f * k), color);
        });
}
