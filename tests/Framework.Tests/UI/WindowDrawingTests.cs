/*
 * Renders two stacked windows, a half-finished fade and flying coins on a real display, then
 * checks pixels of the captured frame. BuildWindows registers the templates, and the test opens
 * them inside the desktop host, spawns coins, starts a fade-out and captures while both are in
 * progress. Expected colours are calculated from the overlay's alpha at that moment, so the checks
 * do not depend on the exact course of the fade. A screenshot is saved at the end for viewing.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using TestSupport;
using Xunit;
using ModuleRegistry = Zanthope.Common.Modules.Modules;
using Zanthope.Common.Modules.UI;

namespace Framework.Tests.UI;

/// <summary>
/// The trait puts the class in its own category, so a test run can select or leave out the tests
/// that need a display.
/// </summary>
[Trait(Display.Category, Display.Name)]
public class WindowDrawingTests
{
    private static readonly Color Backdrop = Color.FromHex("#2F6FB5");
    private static readonly Color Card = Color.FromHex("#FFF4E0");
    private static readonly Color Bar = Color.FromHex("#F29E38");
    private static readonly Color Gold = Color.FromHex("#FFC928");

    private static readonly Color GoldRim = Color.FromHex("#D9931A");

    private static SceneObject Ui(string name, Transform parent) => SceneObject.Create(name, parent, o => new UiRect(o));

    // A coin: a darker rim disc with a lighter face inside it.
    private static void Coin(SceneObject obj)
    {
        // One soft disc serves both images. The face is inset by 7 units on each side, and the rim
        // colour shows in the ring left around it.
        var disc = new Sprite(ProceduralTextures.SoftDisc(64, 0.85f), "Coin");
        var rim = obj.AddComponent<UiImage>();
        rim.Sprite = disc;
        rim.Color = GoldRim;
        var face = Ui("Face", obj.Transform);
        ((UiRect)face.Transform).Stretch(7, 7, 7, 7);
        var img = face.AddComponent<UiImage>();
        img.Sprite = disc;
        img.Color = Gold;
    }

    /// <summary>
    /// Places the text relative to the parent's centre, with positive y pointing up. The label is
    /// returned so that a caller can adjust it, as the line of small text on the card does to drop
    /// the bold.
    /// </summary>
    private static UiText Label(Transform parent, string text, float size, Color color, Vector2 at, Vector2 box)
    {
        var t = Ui("Label " + text, parent);
        ((UiRect)t.Transform).Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), at, box);
        var label = t.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = true;
        label.Color = color;
        return label;
    }

    // A full-screen backdrop window (always visible under others) and a card window with a coin counter.
    private static void BuildWindows(WindowFixture f)
    {
        f.Window<WinA>("Windows/UIA", w =>
        {
            w.IsEnabledOnStart = true;
            w.AlwaysOpened = true;
            var title = Ui("Title bar", w.Transform);
            ((UiRect)title.Transform).Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 140));
            // Multiplying darkens the backdrop colour, and WithAlpha then makes sure the bar is
            // fully opaque whatever the multiplication did to alpha.
            title.AddComponent<UiImage>().Color = (Backdrop * 0.8f).WithAlpha(1f);
            Label(title.Transform, "SAMPLE MENU", 56, Color.White, Vector2.Zero, new Vector2(600, 120));
        }, Backdrop);
        f.Window<WinB>("Windows/UIB", w =>
        {
            var header = Ui("Header", w.Transform);
            ((UiRect)header.Transform).Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 110));
            header.AddComponent<UiImage>().Color = Bar;
            Label(header.Transform, "REWARD", 52, Color.White, Vector2.Zero, new Vector2(460, 100));
            // The name matters: the test finds this object with Find("Counter") and uses it as the
            // coins' target.
            var counter = Ui("Counter", w.Transform);
            ((UiRect)counter.Transform).Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 140), new Vector2(90, 90));
            Coin(counter);
            Label(w.Transform, "120", 60, Bar, new Vector2(0, 60), new Vector2(300, 70));
            Label(w.Transform, "Coins fly to the counter", 30, Backdrop, new Vector2(0, -300), new Vector2(460, 50)).Bold = false;
        }, Card, new Vector2(520, 700));
    }

    [Fact]
    public void Two_stacked_windows_under_a_half_way_fade_with_coins_in_flight()
    {
        // Comes first, so that nothing is opened before the display requirement has been checked.
        Display.Require();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        WindowFixture? f = null;
        RewardAnimator? animator = null;
        host.Open(rt =>
        {
            // With headless false the fixture runs in the engine already started by the desktop
            // host and creates none of its own, so stepping and disposal belong to the host.
            f = new WindowFixture(headless: false);
            BuildWindows(f);
            var m = f.Start();
            // The overlay starts fully opaque; clearing it here lets the later fade-out begin from
            // a visible screen.
            f.Fade.Alpha = 0f;
            WindowFixture.Window<CWinB>().Open.Execute();

            // Index 1 is the card, because its template was registered after the backdrop's.
            var card = m.AllLoadedWindows[1];
            var coinIcon = SceneObject.Create("Coin icon", null, o => new UiRect(o), dormantRoot: true);
            ((UiRect)coinIcon.Transform).SizeDelta = new Vector2(56, 56);
            Coin(coinIcon);
            var holder = Ui("Rewards", card.Transform);
            // Inactive until the prefab, parent and spread are assigned, so the animator is
            // enabled with its settings complete.
            holder.SetActive(false);
            animator = holder.AddComponent<RewardAnimator>();
            animator.rewardPrefab = (UiRect)coinIcon.Transform;
            animator.rewardParent = (UiRect)card.Transform;
            animator.spawnRadius = 120f;
            animator.floatDistance = 40f;
            holder.SetActive(true);
        });
        var manager = f!.Manager;
        var counter = (UiRect)manager.AllLoadedWindows[1].Transform.Find("Counter")!;
        animator!.SpawnReward(10, new Vector3(360, 420, 0), counter);
        // Sixty frames let the coins spread out and start flying before the fade begins; 18 more
        // bring the fade to a middle value with coins still on their way.
        host.Step(60);
        ModuleRegistry.All.Resolve<CUI>()!.DoFadeOut.Execute(1f);
        host.Step(18);

        // Read just before the capture with no step in between, so this is the alpha that belongs
        // to the captured picture.
        float fade = f.Fade.Alpha;
        Assert.InRange(fade, 0.35f, 0.65f);
        var frame = host.Capture();

        // Capture rows run top-down. The backdrop shows outside the card, the card in the middle, both darkened
        // by the overlay's alpha; coins cross the card between the spawn point and the counter.
        AssertNear(Color.Lerp(Backdrop, Color.Black, fade), frame.GetPixel(40, 640), "backdrop");
        // A 520 by 700 card centred on (360, 640) covers x 100 to 620 and y 290 to 990. So x 40 is
        // outside it, (160, 860) is plain card and (160, 315) lies in its 110-unit header, clear
        // of the text.
        AssertNear(Color.Lerp(Card, Color.Black, fade), frame.GetPixel(160, 860), "card");
        AssertNear(Color.Lerp(Bar, Color.Black, fade), frame.GetPixel(160, 315), "card header");
        int coinPixels = 0;
        // Every second pixel in both directions is enough: 270 rows of 240 samples, of which more
        // than 100 must look gold.
        for (int y = 360; y < 900; y += 2)
        for (int x = 120; x < 600; x += 2)
        {
            var p = frame.GetPixel(x, y);
            // Gold has clearly more red and green than blue. The card colour has only about 0.12
            // more red than blue even before the fade, which keeps it under the 0.2 limit.
            if (p.R > p.B + 0.2f && p.G > p.B + 0.1f && CapturedFrame.Distance(p, Color.Lerp(Card, Color.Black, fade)) > 0.1f) coinPixels++;
        }
        Assert.True(coinPixels > 100, $"coins in flight: {coinPixels} gold pixels");

        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "framework-windows-fade-coins.png"));
    }

    /// <summary>
    /// The small tolerance absorbs rounding in blending and capture, and the label in the message
    /// tells which sample point failed.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, string what) =>
        Assert.True(CapturedFrame.Distance(expected, actual) < 0.06f, $"{what}: expected {expected}, got {actual}");
}
