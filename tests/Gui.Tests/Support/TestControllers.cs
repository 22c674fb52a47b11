/*
 * Supplies GUI controllers for the tests and registers a template for nearly all of them. Register
 * calls Add once per type, and Add builds the root object, its group, any extra components, the
 * controller and a panel, then registers the result under the path GuiFactory gives for that type.
 * Recording counts the calls it gets, and its empty subclasses exist because a path belongs to a
 * type: a separate template needs a separate class.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Glimmoth.Content.Templates.Gui;
using Quorvel.Gui;
using Quorvel.Gui.GuiPool;

namespace Gui.Tests.Support;

/// <summary>Controllers of the tests, each with its template "Gui/TestControllers+Name".</summary>
public static class TestControllers
{
    /// <summary>A controller that counts what happens to it (without animation unless its template says so).</summary>
    public class Recording : GuiController, IPoolable
    {
        [NonSerialized] public int Opened, Inits, Spawns, Unspawns, Disposes;
        [NonSerialized] public readonly List<bool> HideCalls = new();

        public Recording()
        {
            // Set in the constructor so that the handler counts on the very instance it belongs
            // to.
            OnOpen = () => Opened++;
        }

        public void SetModal(bool modal) => IsModal = modal;

        public void SetAnimation(AnimationType type) => _animationType = type;

        /// <summary>
        /// Returns a finished task, so awaiting it adds no frame of delay.
        /// </summary>
        public override Task Init()
        {
            Inits++;
            return Task.CompletedTask;
        }

        /// <summary>
        /// Keeps the arguments in call order, so a test can check the sequence of hiding and
        /// showing as well as the number of calls.
        /// </summary>
        protected override void OnHide(bool hidden) => HideCalls.Add(hidden);

        public override void Dispose()
        {
            Disposes++;
            base.Dispose();
        }

        public void OnSpawn() => Spawns++;
        public void OnUnspawn() => Unspawns++;
    }

    public class ScreenA : Recording { }
    public class ScreenB : Recording { }
    public class DialogA : Recording { }
    public class DialogB : Recording { }
    public class DialogC : Recording { }
    public class Persist : Recording { }
    public class Faded : Recording { }
    public class Kept : Recording { }
    public class Animated : Recording { }
    public class Gentle : Recording { }
    public class Popup : Recording { }
    public class ModalDialog : Recording { }
    public class FixedOrder : Recording { }
    public class Missing : Recording { }

    /// <summary>A controller of another class than <see cref="GuiController"/>: it takes the back key and does nothing.</summary>
    public class Bare : GuiControllerBase
    {
        public override void Close()
        {
        }
    }

    /// <summary>A rounded panel of this colour in the middle of the controller, when given.</summary>
    public static readonly Dictionary<Type, Color> PanelColors = new();

    public static void Register()
    {
        Add<ScreenA>();
        Add<ScreenB>();
        Add<DialogA>();
        Add<DialogB>();
        Add<DialogC>();
        Add<Persist>();
        Add<Faded>(c => c._animationType = GuiController.AnimationType.CrossFade);
        Add<Kept>(c => c.DontDestroyWhenClose = true);
        Add<Animated>(c => c._animationType = GuiController.AnimationType.Animator, AddAnimator);
        Add<Gentle>(c =>
        {
            c._animationType = GuiController.AnimationType.GentleAnimation;
            // Finds the component that AddGentle has put on the root; this works because Add runs
            // extra before configure.
            c._gentleAnimation = c.GetComponent<Quorvel.Utils.GentleAnimation>();
        }, AddGentle);
        Add<Popup>(c =>
        {
            c._animationType = GuiController.AnimationType.PopupTweener;
            c._popupTweener = c.GetComponent<GuiPopupTweener>();
        }, AddPopup);
        Add<ModalDialog>(c => c.SetModal(true));
        // The fixed order 7 lies between the dynamic canvas at 0 and the static canvas at 10.
        Add<FixedOrder>(c => c.forceNoAutoSorting = true, root => root.AddComponent<Canvas>().SortOrder = 7);
        Add<Bare>();
        // "Missing" has no template on purpose.
    }

    /// <summary>
    /// Asks GuiFactory for the path, so registration follows the factory's own naming rule.
    /// </summary>
    public static string PathOf<T>() => GuiFactory.PathOf(typeof(T));

    private static void Add<T>(Action<T>? configure = null, Action<SceneObject>? extra = null) where T : GuiControllerBase, new()
    {
        // Build runs here, at registration, and not when a controller is opened.
        Assets.RegisterTemplate(new Template(PathOf<T>(), Build()));

        SceneObject Build()
        {
            GuiKit.Root(typeof(T).Name, out var root);
            var group = root.AddComponent<UiGroup>();
            // The order matters: extra adds the components, then the controller is added and set
            // to no animation, and configure comes last so that it can find those components and
            // replace the animation type.
            extra?.Invoke(root);
            var c = root.AddComponent<T>();
            c.m_CanvasGroup = group;
            // Bare derives from GuiControllerBase alone and has no animation type to set.
            if (c is GuiController gc) gc._animationType = GuiController.AnimationType.None;
            configure?.Invoke(c);
            var panel = GuiKit.Rect(root.Transform, "Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(600f, 400f));
            var img = panel.SceneObject.AddComponent<UiImage>();
            img.Color = PanelColors.TryGetValue(typeof(T), out var color) ? color : Color.White;
            img.RaycastTarget = true;
            return root;
        }
    }

    private static void AddAnimator(SceneObject root)
    {
        var animator = root.AddComponent<Animator>();
        animator.Graph = GuiKit.OpenCloseGraph("Test", GuiKit.PopOpen(0.5f), GuiKit.PopClose(0.25f));
    }

    private static void AddGentle(SceneObject root)
    {
        var player = root.AddComponent<ClipPlayer>();
        // The width scale grows from 0.5 to 1 over the clip's 0.5 length, so it is 0.75 at 0.25;
        // the close clip runs back in 0.2.
        player.Clips.Add(new AnimationClip("open", 0.5f).Property("", "localScale.x", Curve.Linear(0f, 0.5f, 0.5f, 1f)));
        player.Clips.Add(new AnimationClip("close", 0.2f).Property("", "localScale.x", Curve.Linear(0f, 1f, 0.2f, 0.5f)));
        root.AddComponent<Quorvel.Utils.GentleAnimation>();
    }

    private static void AddPopup(SceneObject root)
    {
        var tweener = root.AddComponent<GuiPopupTweener>();
        var a = GuiKit.Rect(root.Transform, "A", new Vector2(0.5f), new Vector2(0f, 200f), new Vector2(100f, 100f));
        var b = GuiKit.Rect(root.Transform, "B", new Vector2(0.5f), new Vector2(0f, 0f), new Vector2(100f, 100f));
        // A is listed before B and sits 200 above it; at 100 high they do not overlap.
        tweener.elements.Add(a);
        tweener.elements.Add(b);
    }
}
