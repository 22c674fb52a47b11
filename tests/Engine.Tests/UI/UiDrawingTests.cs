/*
 * Draws UI in a real desktop window and checks colours at chosen points of the captured frame.
 * Build and the small factory methods above it make the sample window and return handles to the
 * parts that are sampled later. A test opens its scene through the host, steps a few frames,
 * captures, then turns local or world points into pixels and compares them within a tolerance. The
 * sampled points depend on the sizes and offsets used while building, so a layout change usually
 * means moving them too.
 */
using System.Numerics;
using Engine.Desktop;
using Engine.Imaging;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests.UI;

[Trait(Display.Category, Display.Name)]
public class UiDrawingTests
{
    private static readonly Color Backdrop = Color.FromHex("#2B3A67");
    private static readonly Color PanelTop = Color.FromHex("#FFF8EC");
    private static readonly Color PanelBottom = Color.FromHex("#F6E7CF");
    private static readonly Color Ink = Color.FromHex("#4A3320");
    private static readonly Color Banner = Color.FromHex("#FF8A3D");
    private static readonly Color Green = Color.FromHex("#43C05A");
    private static readonly Color Blue = Color.FromHex("#3E8DF0");
    private static readonly Color Track = Color.FromHex("#E2D3BC");
    private static readonly Color Gold = Color.FromHex("#FFC21A");

    /// <summary>
    /// Handles to the parts the test samples or presses. They are null until Build assigns them, so
    /// Build must set each one that a test reads.
    /// </summary>
    private sealed class Window
    {
        public UiRect Panel = null!, Title = null!, Timer = null!, Mask = null!, Strip = null!;
        public UiImage Fill = null!;
        public UiButton Claim = null!, Later = null!;
        public UiText TitleText = null!;
    }

    private static UiRect Rect(string name, Transform parent, Vector2 size, Vector2 pos)
    {
        var r = (UiRect)SceneObject.Create(name, parent, o => new UiRect(o)).Transform;
        r.SizeDelta = size;
        r.AnchoredPosition = pos;
        return r;
    }

    /// <summary>
    /// Without a colour the image is white, which lets the sprite's own colours through. The
    /// default kind is Sliced, so discs and stars have to ask for Simple.
    /// </summary>
    private static UiImage Image(string name, Transform parent, Vector2 size, Vector2 pos, Sprite? sprite, Color? color = null, ImageKind kind = ImageKind.Sliced)
    {
        var img = Rect(name, parent, size, pos).SceneObject.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Kind = kind;
        img.Color = color ?? Color.White;
        return img;
    }

    private static UiText Text(string name, Transform parent, Vector2 size, Vector2 pos, string text, float fontSize, Color color, bool bold = true)
    {
        var t = Rect(name, parent, size, pos).SceneObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Bold = bold;
        t.Color = color;
        return t;
    }

    private static UiButton Button(string name, Transform parent, Vector2 pos, Color color, string label)
    {
        // The sprite is made at the same 250 by 96 size as the rectangle. The test's button sample
        // point is chosen for this size.
        var img = Image(name, parent, new Vector2(250, 96), pos, SpriteKit.Button($"button {name}", new Vector2(250, 96), color));
        var b = img.SceneObject.AddComponent<UiButton>();
        Text("Label", img.Transform, new Vector2(230, 80), new Vector2(0, 4), label, 40, Color.White);
        return b;
    }

    /// <summary>A reward window: a rounded panel, a title banner, a radial timer, a masked strip of stars and two buttons.</summary>
    private static Window Build()
    {
        var w = new Window();
        var canvasObj = SceneObject.Create("Canvas", null, o => new UiRect(o));
        var scale = canvasObj.AddComponent<CanvasScale>();
        scale.Mode = CanvasScaleMode.ScaleWithScreenSize;
        scale.ReferenceResolution = new Vector2(750, 1334);
        canvasObj.AddComponent<Canvas>();
        var canvas = (UiRect)canvasObj.Transform;

        // The zero size is only a placeholder: Stretch on the next line makes the rectangle fill
        // the canvas.
        var back = Image("Backdrop", canvas, Vector2.Zero, Vector2.Zero, null, Backdrop, ImageKind.Simple);
        back.Rect.Stretch();

        // Siblings are drawn in creation order, so the shadow must come before the panel. It is 40
        // units larger in both directions and sits 8 lower (-18 against -10), so its rim shows
        // around the panel.
        var shadow = Image("Shadow", canvas, new Vector2(640, 760), new Vector2(0, -18), SpriteKit.Shadow("panel shadow", 40, 22));
        _ = shadow;
        var panel = Image("Panel", canvas, new Vector2(600, 720), new Vector2(0, -10),
            SpriteKit.Panel("panel", new Vector2(200, 200), 40, PanelTop, PanelBottom, Shade.Darker(PanelBottom, 0.18f), 4));
        w.Panel = panel.Rect;

        var banner = Image("Banner", panel.Transform, new Vector2(460, 104), new Vector2(0, 360), SpriteKit.Button("banner", new Vector2(460, 104), Banner, 30));
        w.Title = banner.Rect;
        w.TitleText = Text("Title", banner.Transform, new Vector2(440, 90), new Vector2(0, 6), "Daily Reward", 50, Color.White);

        Text("Subtitle", panel.Transform, new Vector2(520, 60), new Vector2(0, 250), "Награда дня: <color=#E8641E>x3</color> coins", 34, Ink, bold: false);

        // The timer: a track disc, a radial fill over it and the time in the middle.
        Image("TimerTrack", panel.Transform, new Vector2(190, 190), new Vector2(0, 80), SpriteKit.Disc("disc", 190, Track), kind: ImageKind.Simple);
        // Same size and place as the track disc, and created after it, so the unfilled part lets
        // the track show through.
        w.Fill = Image("TimerFill", panel.Transform, new Vector2(190, 190), new Vector2(0, 80), SpriteKit.Disc("disc fill", 190, Gold), kind: ImageKind.Simple);
        w.Fill.FillMethod = FillMethod.Radial;
        w.Fill.FillOrigin = FillOrigin.Top;
        w.Fill.FillClockwise = true;
        w.Fill.FillAmount = 0.625f;
        w.Timer = w.Fill.Rect;
        // Covers the middle of the fill up to a radius of 70, leaving a ring of track and fill
        // from 70 to 95. The test's timer samples must fall in that ring.
        Image("TimerFace", panel.Transform, new Vector2(140, 140), new Vector2(0, 80), SpriteKit.Disc("face", 140, PanelTop), kind: ImageKind.Simple);
        Text("Time", panel.Transform, new Vector2(140, 60), new Vector2(0, 80), "5:00", 44, Ink);

        // A strip of stars wider than its window: the mask cuts it to the window.
        var window = Image("StripWindow", panel.Transform, new Vector2(420, 110), new Vector2(0, -110),
            SpriteKit.Panel("strip window", new Vector2(120, 60), 18, Shade.Darker(Track, 0.1f), Track));
        window.SceneObject.AddComponent<UiMask>();
        w.Mask = window.Rect;
        // Shifted 60 to the right, so a star at strip position x appears at x + 60 in the window,
        // which spans -210 to 210.
        var strip = Rect("Strip", window.Transform, new Vector2(700, 110), new Vector2(60, 0));
        w.Strip = strip;
        var starSprite = SpriteKit.Star("star", 96, Gold);
        // Centres run from -300 to 300 in the strip, that is -240 to 360 in the window. Star0
        // crosses the left edge, while Star5 and Star6 lie wholly beyond the right one.
        for (int i = 0; i < 7; i++) Image($"Star{i}", strip, new Vector2(86, 86), new Vector2(-300 + i * 100, 0), starSprite, kind: ImageKind.Simple);

        w.Claim = Button("Claim", panel.Transform, new Vector2(-140, -280), Green, "Claim");
        w.Later = Button("Later", panel.Transform, new Vector2(140, -280), Blue, "Later");
        // The second button is locked: drawn in greys.
        foreach (var g in w.Later.SceneObject.GetComponentsInChildren<UiGraphic>()) g.Material = UiMaterials.Desaturate;
        return w;
    }

    /// <summary>The captured pixel at a point of a rectangle's local space.</summary>
    private static Color At(CapturedFrame frame, UiRect rect, Vector2 local)
    {
        // The transformed point counts Y upwards from the bottom, while the frame's rows count
        // from the top, hence the flip: in a frame 1334 high, Y = 0 is row 1333. Fractions are cut
        // off, and a point outside the frame is not guarded against.
        var p = rect.TransformPoint(new Vector3(local, 0));
        return frame.GetPixel((int)p.X, frame.Height - 1 - (int)p.Y);
    }

    /// <summary>
    /// Fails with both colours as hex, so a wrong pixel can be identified from the message without
    /// opening the screenshot.
    /// </summary>
    private static void Like(Color expected, Color actual, float tolerance, string what) =>
        Assert.True(CapturedFrame.Distance(expected, actual) < tolerance, $"{what}: expected {expected.ToHex()}, got {actual.ToHex()}");

    [Fact]
    public void A_sample_window_draws_its_panel_title_radial_fill_masked_strip_and_buttons_where_they_belong()
    {
        Display.Require();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        Window w = null!;
        host.Open(_ => w = Build());
        host.Step(3);
        var frame = host.Capture();
        string path = Path.Combine(Display.ScreenshotDir, "ui-sample-window.png");
        host.SaveScreenshot(path);
        // A missing file makes Length throw, and a tiny one fails the comparison, so the check
        // covers both writing the screenshot and its having some content.
        Assert.True(new FileInfo(path).Length > 10_000);

        // The backdrop shows outside the panel; the panel's rounded corner leaves its very corner pixel out.
        Like(Backdrop, frame.GetPixel(10, 10), 0.04f, "backdrop");
        var pr = w.Panel.Rect;
        // Three units in from the left and top edges is still inside the rectangle but beyond the
        // rounded corner. The shadow's rectangle reaches this spot as well, and the tolerance is
        // wider than for the plain backdrop.
        Like(Backdrop, At(frame, w.Panel, new Vector2(pr.XMin + 3, pr.YMax - 3)), 0.06f, "rounded corner");
        // Y = 0 is halfway down the panel, so the gradient is expected at its midpoint. X is 40
        // units in from the left edge, clear of the timer and the strip.
        Like(Color.Lerp(PanelTop, PanelBottom, 0.5f), At(frame, w.Panel, new Vector2(pr.XMin + 40, 0)), 0.06f, "panel body");

        // The title: white bold glyphs on the orange banner, both present in its middle band.
        int white = 0, orange = 0;
        var tr = w.Title.Rect;
        // Scans one row from -200 to 200 in steps of 2, about 200 samples, at the height where the
        // title text is centred. Blended pixels at glyph edges may match neither colour and are
        // not counted; over 20 of each are enough.
        for (float x = tr.XMin + 30; x < tr.XMax - 30; x += 2)
        {
            var c = At(frame, w.Title, new Vector2(x, 6));
            if (c.R > 0.93f && c.G > 0.93f && c.B > 0.9f) white++;
            else if (c.R > 0.85f && c.G > 0.35f && c.G < 0.75f && c.B < 0.45f) orange++;
        }
        Assert.True(white > 20 && orange > 20, $"title pixels: {white} white, {orange} orange");

        // The radial fill covers 5/8 of a turn clockwise from the top: right and bottom are gold, the left is the track.
        Like(Gold, At(frame, w.Timer, new Vector2(80, 0)), 0.08f, "fill, right");
        Like(Gold, At(frame, w.Timer, new Vector2(0, -80)), 0.08f, "fill, bottom");
        Like(Track, At(frame, w.Timer, new Vector2(-80, 0)), 0.08f, "track, left");
        Like(Track, At(frame, w.Timer, new Vector2(-50, 60)), 0.08f, "track, top-left");

        // The masked strip: its stars show inside the window and are cut off outside it, where the panel shows.
        var mr = w.Mask.Rect;
        // 12 units past the window's right edge, at 222, and still on the 600-wide panel. The
        // window sits 110 below the panel's middle, so the tolerance has to allow for the
        // gradient.
        var outside = At(frame, w.Mask, new Vector2(mr.XMax + 12, 0));
        Like(Color.Lerp(PanelTop, PanelBottom, 0.5f), outside, 0.08f, "outside the mask");
        // The centre of Star3, at 0 in the strip and 60 in the window, well inside the mask.
        var star = At(frame, w.Strip, new Vector2(-300 + 3 * 100, 0));
        Assert.True(star.R > 0.85f && star.R - star.B > 0.35f, $"star inside the mask: {star.ToHex()}");

        // Buttons: the claim button is green, the locked one grey.
        var claim = At(frame, w.Claim.GetComponent<UiImage>()!.Rect, new Vector2(-95, -20));
        Assert.True(claim.G > claim.R + 0.15f && claim.G > claim.B + 0.15f, $"claim button: {claim.ToHex()}");
        var later = At(frame, w.Later.GetComponent<UiImage>()!.Rect, new Vector2(-95, -20));
        Assert.True(MathF.Abs(later.R - later.G) < 0.05f && MathF.Abs(later.G - later.B) < 0.05f, $"locked button: {later.ToHex()}");

        // Pressing a button tints it darker while held.
        var claimCentre = w.Claim.GetComponent<UiImage>()!.Rect.ScreenCenter();
        // Without a fade the pressed tint is complete at once, so two steps suffice before the
        // next capture.
        w.Claim.FadeDuration = 0f;
        Input.Source = new ScriptedInput();
        ((ScriptedInput)Input.Source).Press(claimCentre);
        host.Step(2);
        var pressed = host.Capture();
        var held = At(pressed, w.Claim.GetComponent<UiImage>()!.Rect, new Vector2(-95, -20));
        // Compared with the colour captured earlier rather than a fixed one, so the check holds
        // for whatever green the sprite draws.
        Assert.True(held.G < claim.G - 0.05f, $"pressed {held.ToHex()} vs {claim.ToHex()}");
        ((ScriptedInput)Input.Source).Release();
        host.Step(2);
    }

    [Fact]
    public void A_world_space_bar_draws_over_the_scene_where_its_camera_sees_it_filled_to_its_share()
    {
        Display.Require();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        UiImage fill = null!;
        Camera cam = null!;
        host.Open(_ =>
        {
            cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.BackgroundColor = Backdrop;
            cam.Transform.Position = new Vector3(0, 0, -10);
            var owner = new SceneObject("Boss");
            owner.Transform.Position = new Vector3(1, 2, 0);
            var barObj = SceneObject.Create("Bar", owner.Transform, o => new UiRect(o));
            var canvas = barObj.AddComponent<Canvas>();
            canvas.Mode = CanvasMode.WorldSpace;
            var bar = (UiRect)barObj.Transform;
            bar.SizeDelta = new Vector2(300, 40);
            // At 0.01 the 300 by 40 bar measures 3 by 0.4 world units. Centred on its owner at X =
            // 1, it spans -0.5 to 2.5.
            bar.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            Image("Track", bar, new Vector2(300, 40), Vector2.Zero, SpriteKit.Panel("track", new Vector2(60, 40), 20, Track, Track), kind: ImageKind.Sliced);
            // Same rectangle as the track and created after it, so the half that is not filled
            // shows the track beneath.
            fill = Image("Fill", bar, new Vector2(300, 40), Vector2.Zero, SpriteKit.Panel("fill", new Vector2(60, 40), 20, Color.White, Color.White), Color.FromHex("#E8413C"));
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillOrigin = FillOrigin.Left;
            fill.FillAmount = 0.5f;
        });
        host.Step(3);
        var frame = host.Capture();
        // Takes an offset from the bar's centre in world units. The pixel comes from the camera's
        // own projection, not from the UI transform, so the test also proves that both agree on
        // where the bar is.
        Color Sample(float worldX)
        {
            var p = cam.WorldToScreenPoint(new Vector3(1 + worldX, 2, 0));
            return frame.GetPixel((int)p.X, frame.Height - 1 - (int)p.Y);
        }
        // The bar reaches 1.5 to either side and is filled from -1.5 to 0: -0.9 hits the fill, 0.9
        // the bare track, and 2.2 lies beyond the end.
        var red = Sample(-0.9f);
        Assert.True(red.R > 0.8f && red.G < 0.4f, $"filled half: {red.ToHex()}");
        Like(Track, Sample(0.9f), 0.06f, "empty half");
        Like(Backdrop, Sample(2.2f), 0.06f, "beside the bar");
    }
}
