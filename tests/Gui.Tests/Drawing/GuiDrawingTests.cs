/*
 * Renders a whole GUI scene in a desktop window and checks the captured pixels for the right
 * stacking and blending. The one test builds the scene, registers two demo templates, shows a
 * screen with a looped card strip, a dialog, two toasts and the connecting indicator, then samples
 * colours at chosen canvas points. The builders at the top fix the positions and colours that the
 * samples rely on, so moving an element there means moving its sample point too. Templates have to
 * be registered before the manager is asked to show their controllers.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Imaging;
using Engine.UI;
using Glimmoth.Content.Templates.Gui;
using Gui.Tests.Support;
using Quorvel.Gui;
using Quorvel.Gui.Carousel;
using TestSupport;
using Xunit;

namespace Gui.Tests.Drawing;

[Trait(Display.Category, Display.Name)]
public class GuiDrawingTests
{
    /// <summary>
    /// These colours serve both the builders and the expected pixel values, so the two cannot drift
    /// apart.
    /// </summary>
    private static readonly Color Backdrop = Color.FromHex("#2F6FB5");
    private static readonly Color Header = Color.FromHex("#1E3A66");
    private static readonly Color Cream = Color.FromHex("#FFF4E0");
    private static readonly Color Claim = Color.FromHex("#3FBF6A");

    /// <summary>A screen with a title and a looped strip of numbered cards.</summary>
    public class DemoScreen : GuiController
    {
        /// <summary>
        /// Set while the template is built, but read by Fill on the screen that Show returns, so
        /// the reference has to carry over to that screen.
        /// </summary>
        public UiRect? Strip;
        /// <summary>
        /// Exists only after Fill has run on the shown screen; it is left out of serialization
        /// because it is built at run time.
        /// </summary>
        [NonSerialized] public Carousel<int>? Cards;

        /// <summary>
        /// Needs Strip to be set and to carry the scroller; it makes twelve cards holding the
        /// numbers 1 to 12.
        /// </summary>
        public void Fill()
        {
            var scroller = Strip!.SceneObject.GetComponent<CarouselHorizontalScroller>()!;
            Cards = new Carousel<int>(scroller, new CardFactory(), null, null, 1);
            Cards.Init(Enumerable.Range(1, 12).ToList(), false, null, 0);
        }
    }

    /// <summary>A reward dialog.</summary>
    public class DemoDialog : GuiController
    {
    }

    private sealed class Card(UiRect rect, UiText label) : ICarouselItem<int>
    {
        public int Data { get; set; }
        public UiRect Rect { get; } = rect;
        /// <summary>
        /// Sets the number and the colour together, so a card given new data keeps no trace of the
        /// old.
        /// </summary>
        public void Init(int data)
        {
            Data = data;
            label.Text = data.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Rect.SceneObject.GetComponent<UiImage>()!.Color = CardColor(data);
        }
        public void Clear() => label.Text = "";
        public void Dispose() { }
    }

    /// <summary>
    /// The colours repeat every six cards: 5 gives 5 / 5, the full second colour, 6 goes back to
    /// the first, and 7 matches 1. The division by 5f keeps the fraction.
    /// </summary>
    private static Color CardColor(int i) => Color.Lerp(Color.FromHex("#FFB347"), Color.FromHex("#FF6F91"), (i % 6) / 5f);

    private sealed class CardFactory : ICarouselFactory<int>
    {
        /// <summary>
        /// One sprite is shared by all the cards; it is plain white, so the colour set on each
        /// image decides what is seen.
        /// </summary>
        private static readonly Sprite CardSprite = SpriteKit.Panel("Demo.Card", new Vector2(120, 120), 28f, Color.White, Color.White);

        public ICarouselItem<int> Create(UiRect parent)
        {
            var rect = GuiKit.Rect(parent, "Card", new Vector2(0.5f), Vector2.Zero, new Vector2(260, 300));
            GuiKit.Image(rect, CardSprite, Color.White);
            var label = GuiKit.Label(GuiKit.Stretched(rect, "Number", 20f), "", 120f, Color.White);
            return new Card(rect, label);
        }
    }

    /// <summary>
    /// Each template is stored under the path GuiFactory derives from the controller type, which
    /// ties the type given to Show to its template.
    /// </summary>
    private static void RegisterDemo()
    {
        Assets.RegisterTemplate(new Template(GuiFactory.PathOf(typeof(DemoScreen)), BuildScreen()));
        Assets.RegisterTemplate(new Template(GuiFactory.PathOf(typeof(DemoDialog)), BuildDialog()));
    }

    private static SceneObject BuildScreen()
    {
        GuiKit.Root("DemoScreen", out var root);
        var group = root.AddComponent<UiGroup>();
        var screen = root.AddComponent<DemoScreen>();
        screen.m_CanvasGroup = group;
        // A tall header whose title sits below the connecting pill of the screen messages.
        var header = GuiKit.Rect(root.Transform, "Header", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 360), new Vector2(0.5f, 1f));
        // Replaces the fixed 1080-unit width with anchors at both top corners, so the header spans
        // the full width and keeps its height of 360.
        header.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 360f));
        GuiKit.Image(header, null, Header);
        GuiKit.Label(GuiKit.Rect(header, "Title", new Vector2(0.5f, 0f), new Vector2(0f, 104f), new Vector2(900f, 90f)), "STUDIO GUI", 72f, Color.White);

        // The strip's centre is 680 below the middle and it is 340 high, so it covers y from -850
        // to -510, clear of the dialog, which ends at -370.
        var strip = GuiKit.Rect(root.Transform, "Strip", new Vector2(0.5f), new Vector2(0f, -680f), new Vector2(1040f, 340f));
        GuiKit.Image(strip, null, Color.White.WithAlpha(0.12f), raycast: true);
        strip.SceneObject.AddComponent<UiMask>();
        // The content starts with no width because the row layout fits it to its cards.
        var content = GuiKit.Rect(strip, "Content", new Vector2(0.5f), Vector2.Zero, new Vector2(0f, 340f));
        var row = content.SceneObject.AddComponent<RowLayout>();
        row.Spacing = 24f;
        row.FitWidth = true;
        row.ChildAlignment = Alignment.Left;
        row.Padding = new Padding(0, 0, 20, 20);
        var scroller = strip.SceneObject.AddComponent<CarouselHorizontalScroller>();
        scroller._content = content;
        // Looping goes with unrestricted movement, since a strip that wraps round has no end to
        // stop at.
        scroller._looped = true;
        scroller._movement = CarouselScroller.MovementType.Unrestricted;
        screen.Strip = strip;
        return root;
    }

    private static SceneObject BuildDialog()
    {
        GuiKit.Root("DemoDialog", out var root);
        var group = root.AddComponent<UiGroup>();
        var dialog = root.AddComponent<DemoDialog>();
        dialog.m_CanvasGroup = group;
        var panel = GuiKit.Rect(root.Transform, "Panel", new Vector2(0.5f), new Vector2(0f, -60f), new Vector2(820f, 620f));
        GuiKit.Image(panel, SpriteKit.Panel("Demo.Dialog", new Vector2(160, 160), 48f, Cream, Cream), Color.White, raycast: true);
        GuiKit.Label(GuiKit.Rect(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(700f, 100f)), "Daily reward", 72f,
            GuiKit.Ink);
        var body = GuiKit.Label(GuiKit.Rect(panel, "Body", new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(700f, 160f)),
            "Come back tomorrow for more coins", 44f, GuiKit.Ink.WithAlpha(0.8f), bold: false);
        body.Wrap = true;
        // The button's centre is 120 above the panel's bottom edge at -370, that is at y = -250,
        // which puts the claim sample at -262 inside it.
        var button = GuiKit.Rect(panel, "Claim", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(420f, 130f));
        GuiKit.Image(button, SpriteKit.Button("Demo.Claim", new Vector2(420, 130), Claim), Color.White, raycast: true);
        button.SceneObject.AddComponent<UiButton>();
        GuiKit.Label(GuiKit.Stretched(button, "Label", 10f), "CLAIM", 60f, Color.White);
        return root;
    }

    [Fact]
    public void A_dialog_over_its_blocker_with_screen_messages_above_a_screen_with_a_carousel()
    {
        // Comes first, before any window is opened, because the rest of the test needs a display.
        Display.Require();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        GuiScene? scene = null;
        // The scene and the templates are built inside the Open callback, and the scene reference
        // is carried out for use after the first steps.
        host.Open(_ =>
        {
            scene = GuiScene.Build();
            RegisterDemo();
            // The dynamic canvas holds what lies behind the stack.
            var back = GuiKit.Stretched(scene.DynamicCanvas._persistentContainer!, "Backdrop");
            GuiKit.Image(back, null, Backdrop);
        });
        host.Step(2);
        var m = scene!.Manager;
        var screen = m.Show<DemoScreen>(DisplayMode.Screen)!;
        screen.Fill();
        var dialog = m.Show<DemoDialog>(DisplayMode.Dialog)!;
        m.ShowMessage("Connected to the server");
        m.ShowAlert("Reward is waiting");
        m.ShowConnection(true, "Connecting...");
        // Gives the slide, the fades and the layout time to settle, while the toasts must still be
        // on screen when the frame is captured.
        host.Step(60);

        // The blocker has to sit exactly one order below the dialog, so that it covers the screen
        // but not the dialog itself.
        Assert.Equal(GuiScene.StaticOrder + 2, dialog.OwnCanvas!.SortOrder);
        Assert.Equal(GuiScene.StaticOrder + 1, m.ModalObject!.GetComponent<Canvas>()!.SortOrder);
        // A card and its gap take 260 + 24 = 284 units, so a 1040-unit strip shows about four;
        // only a few of the twelve should be live at once.
        Assert.InRange(screen.Cards!.Items.Count, 4, 8);

        var frame = host.Capture();
        const float k = 720f / 1080f;
        // Pixels (x from the left, y from the top) of canvas points (x, y from the centre of a 1080×1920 canvas).
        Color At(float x, float y) => frame.GetPixel((int)(360 + x * k), (int)(640 - y * k));
        // The colour seen through the blocker is a mix weighted by the shade's alpha; the shade is
        // made opaque first so that its alpha is not applied twice.
        Color Dim(Color c) => Color.Lerp(c, ModalTemplate.Shade with { A = 1f }, ModalTemplate.Shade.A);

        AssertNear(Dim(Backdrop), At(-480f, 300f), "backdrop under the blocker");
        AssertNear(Dim(Header), At(-480f, 900f), "the screen's header under the blocker");
        AssertNear(Cream, At(-330f, -250f), "dialog panel over the blocker");
        AssertNear(Claim, At(-100f, -262f), "claim button", 0.12f);
        // The carousel's cards show, dimmed, in their colours along the strip.
        int cardPixels = 0;
        // The row y = -560 lies 30 below the cards' top edge at -530, above their numbers. It
        // takes 125 samples, of which more than 60 must be clearly redder than they are blue,
        // unlike the blue backdrop.
        for (float x = -500f; x < 500f; x += 8f)
        {
            var p = At(x, -560f);
            if (p.R > p.B + 0.15f && p.R > 0.25f) cardPixels++;
        }
        Assert.True(cardPixels > 60, $"card pixels: {cardPixels}");
        // The newest toast is the bottom line; the messages draw above the blocker and the dialog.
        AssertNear(Blend(Dim(Backdrop), ScreenMessageTemplate.LinePanel), At(-420f, 440f + 45f), "toast panel");
        int bright = 0;
        // Takes 200 samples, 3 units apart, through the middle of the line; a few bright ones are
        // enough, since letters cover only part of the row.
        for (float x = -300f; x < 300f; x += 3f)
        {
            var p = At(x, 440f + 45f);
            if (p.R > 0.6f && p.G > 0.4f) bright++;
        }
        Assert.True(bright > 10, $"toast text pixels: {bright}");
        // Guards against a frame that is flat or nearly empty.
        Assert.True(frame.DistinctColors() > 50);

        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "gui-dialog-messages-carousel.png"));
    }

    /// <summary>
    /// The same mix as the blocker's, for any translucent layer: an alpha of 0 leaves the lower
    /// colour and 1 replaces it.
    /// </summary>
    private static Color Blend(Color under, Color over) => Color.Lerp(under, over with { A = 1f }, over.A);

    /// <summary>
    /// Compares by colour distance and not exactly, because blending and rounding shift pixels
    /// slightly; the label tells which sample failed.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, string what, float tolerance = 0.06f) =>
        Assert.True(CapturedFrame.Distance(expected, actual) < tolerance, $"{what}: expected {expected}, got {actual}");
}
