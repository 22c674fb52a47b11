/*
 * Draws the bonus windows in a real desktop host and judges them by sampled pixels. Each test
 * hands Render two steps: one opens a window and brings it to the wanted state, the other checks
 * the captured frame after a settling time. The sampling helpers turn a point in a widget's own
 * frame into a pixel, so the checks follow the layout instead of fixed screen positions.
 * PopupWorld's state is static, so the steps set money, level and plays left on it directly.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Glimmoth.Content.Templates.Windows;
using Quorvel.Glimmoth.UI;
using TestSupport;
using Xunit;
using Zanthope.Common.Modules.UI;

namespace Game.Tests.Windows;

/// <summary>
/// The fortune wheel, prize and present windows drawn over the menu as a player sees them, saved under
/// docs/screenshots, with the pixels that tell the window is right checked: the wheel's sectors and the lit
/// sector under the pointer, the panels, the amounts and the buttons.
/// </summary>
[Trait(Display.Category, Display.Name)]
public class BonusWindowDrawingTests
{
    private static readonly Color Cream = Color.FromHex("#FBF0DE");

    /// <summary>
    /// Gives the open and check steps one handle on host and world, with time counted in frames of
    /// PopupWorld.FrameTime.
    /// </summary>
    private sealed class Shot(DesktopHost host, PopupWorld world)
    {
        public DesktopHost Host { get; } = host;
        public PopupWorld World { get; } = world;
        /// <summary>
        /// Rounds to whole frames, so a wait of one FrameTime is exactly one step and a wait under
        /// half a frame runs none.
        /// </summary>
        public void Run(float seconds) => Host.Step((int)MathF.Round(seconds / PopupWorld.FrameTime), PopupWorld.FrameTime);
        public T Get<T>() where T : UIBaseX => World.Get<T>();
    }

    /// <summary>Builds the world in a window with the main menu open, opens a window, lets it settle, captures and saves the picture.</summary>
    private static void Render(string? file, Action<Shot> open, float seconds, Action<Shot, CapturedFrame> check)
    {
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        // Filled in by the callback given to Open, so the Shot can only be made after that call.
        PopupWorld world = null!;
        host.Open(_ =>
        {
            world = PopupWorld.Build(beforeWindows: BonusWorld.AddBonusWindows);
            Backdrop();
        });
        var shot = new Shot(host, world);
        shot.Run(2f); // the first rewarded ad loads
        PopupWorld.Data.Game.Money.Value = 1250f;
        PopupWorld.Data.Game.Level.Value = 6;
        PopupWorld.Window<CUIMain>().Open.Execute();
        shot.Run(0.2f);
        open(shot);
        shot.Run(seconds);
        // The picture is taken and saved before the check runs, so a failed check still leaves a
        // screenshot to look at.
        var frame = host.Capture();
        if (file != null) host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, file));
        // The templates are forgotten even when a check throws, so a failing test does not hand
        // them on to the next one.
        try { check(shot, frame); }
        finally { BonusWorld.ForgetTemplates(); }
    }

    // The menu's sky behind the windows, as in play.
    private static void Backdrop()
    {
        var core = PopupWorld.Config.Core;
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var scheme = core.ColorConfigs[0];
        cam.BackgroundColor = scheme.FogLightningColor;
        cam.Transform.Position = core.CameraOffset;
        cam.Transform.EulerAngles = new Vector3(core.CamDefaultAngle, 0f, 0f);
        new SceneObject("Directional Light").AddComponent<DirectionalLight>().Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        Quorvel.Glimmoth.Managers.ColorSchemeTable.WriteMaterials(PopupWorld.Config.Material, scheme);
        RenderSettings.FogColor = scheme.FogLightningColor;
        // The level is only scenery: without its template the sky is drawn alone and the test goes
        // on.
        if (Assets.Template("Levels/Level00") is { } level) level.Instantiate();
    }

    /// <summary>
    /// Turns a point in the widget's own frame into a pixel. Screen points count up from the bottom
    /// and frame rows down from the top, hence the flip: with a height of 720, a y of 100 reads row
    /// 619.
    /// </summary>
    private static Color At(CapturedFrame frame, Transform rect, Vector2 local)
    {
        var p = rect.TransformPoint(new Vector3(local, 0f));
        return frame.GetPixel((int)p.X, frame.Height - 1 - (int)p.Y);
    }

    /// <summary>
    /// Samples below the button's origin by 30% of its height, not at the origin itself: a button
    /// 100 units high is read at y = -30.
    /// </summary>
    private static Color AtCentre(CapturedFrame frame, UiButton button) => At(frame, button.Transform, new Vector2(0f, -((UiRect)button.Transform).Size.Y * 0.3f));

    /// <summary>
    /// The distance must stay strictly below the tolerance; the message carries both colours so
    /// that a failure can be read without the picture.
    /// </summary>
    private static void Like(Color expected, Color actual, float tolerance, string what) =>
        Assert.True(CapturedFrame.Distance(expected, actual) < tolerance, $"{what}: expected near {expected.ToHex()}, got {actual.ToHex()}");

    /// <summary>
    /// Green must lead red by 0.15 and blue by 0.1, so shading is tolerated but yellow is not:
    /// (0.4, 0.7, 0.3) passes, while (0.6, 0.7, 0.3) fails on red.
    /// </summary>
    private static bool Green(Color c) => c.G > c.R + 0.15f && c.G > c.B + 0.1f;

    /// <summary>Pixels along a text's middle line that pass a test: the glyphs are drawn.</summary>
    private static int Along(CapturedFrame frame, UiText text, Func<Color, bool> test)
    {
        // Samples every 2 units across the text's rect at half its height, so a rect 100 units
        // wide gives 50 samples. The result counts samples, not pixels, and the thresholds in the
        // tests are meant in that measure.
        var r = text.Rect.Rect;
        int n = 0;
        for (float x = r.XMin; x < r.XMax; x += 2f)
            if (test(At(frame, text.Transform, new Vector2(x, r.Center.Y)))) n++;
        return n;
    }

    private static bool White(Color c) => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f;
    /// <summary>
    /// The low bound on blue is what keeps white glyphs from counting as gold.
    /// </summary>
    private static bool Gold(Color c) => c.R > 0.9f && c.G > 0.6f && c.B < 0.35f;

    private static void PanelIsDrawn(CapturedFrame frame, UIBaseX window)
    {
        var panel = (UiRect)window.Transform.Find("Content/Panel")!;
        var r = panel.Rect;
        Like(Cream, At(frame, panel, new Vector2(r.XMin + 30f, 0f)), 0.08f, "panel body");
        // Only 3 units in from both edges the point is inside the rect but outside a rounded
        // corner, so it must not show cream; a square panel would fail here.
        var corner = At(frame, panel, new Vector2(r.XMin + 3f, r.YMin + 3f));
        Assert.True(CapturedFrame.Distance(Cream, corner) > 0.2f, $"the panel's corner is cut round: {corner.ToHex()}");
    }

    /// <summary>A point on the wheel at a radius (widget units) and a bearing (degrees clockwise from the top), in the widget's frame.</summary>
    private static Vector2 OnWheel(float radius, float bearing) =>
        new(radius * MathF.Sin(bearing * MathF.PI / 180f), radius * MathF.Cos(bearing * MathF.PI / 180f));

    [Fact]
    public void The_wheel_draws_its_sectors_in_the_two_colours_with_their_prizes_the_pointer_and_the_paid_spin_button()
    {
        Display.Require();
        Render("window-fortune-wheel.png", s =>
        {
            PopupWorld.Data.Game.FortuneWheelPlaysLeft.Value = 2;
            PopupWorld.Window<CUIFortuneWheel>().Open.Execute();
        }, 3f, (s, frame) =>
        {
            var window = s.Get<UIFortuneWheel>();
            var wheel = window.Wheel!;
            var config = PopupWorld.Config.FortuneWheel;
            int n = wheel.SectorsNumber;
            // Sector i is read at the bearing i * 360 / n less the nudge: with 8 sectors, sector 2
            // is looked for at 90 degrees less SectorNudge.
            for (int i = 0; i < n; i++)
            {
                // Between the prize and the hub, sector i's colour shows (the disc's soft shade darkens it a little).
                var c = At(frame, wheel.Transform, OnWheel(150f, i * 360f / n - FortuneWheel.SectorNudge));
                // Even sectors carry the first colour and odd ones the second. The tolerance is
                // wider than for the panel to allow for the shading.
                Like(i % 2 == 0 ? config.SectorColor1 : config.SectorColor2, c, 0.2f, $"sector {i}");
            }
            // The pointer is red, over the rim at the top.
            var pointer = window.Transform.Find("Content/Wheel/Pointer")!;
            // The point lies left of the pointer's origin by 12% of its size, and red must lead
            // both other channels clearly.
            var p = At(frame, pointer, new Vector2(-FortuneWheelTemplate.PointerSize * 0.12f, 0f));
            Assert.True(p.R > p.G + 0.3f && p.R > p.B + 0.3f, $"the pointer is red: {p.ToHex()}");
            Assert.True(Green(AtCentre(frame, window.PlayButton)), "the spin button is green");
            Assert.True(Along(frame, window.PlaysLeftText, White) > 10, "the plays left show");
            Assert.True(Along(frame, window.CloseButton.GetComponentInChildren<UiText>()!, White) > 10, "the decline shows after its delay");
            // Money prizes show their amounts in white.
            var money = wheel.PrizeUIs.First(v => v.text!.Text.Length > 0).text!;
            // Prizes without an amount have an empty text, so the first non-empty one is taken.
            // The label is small, so a few white samples are enough.
            Assert.True(Along(frame, money, White) > 3, "a money prize's amount shows");
        });
    }

    [Fact]
    public void After_a_spin_the_lit_sector_rests_under_the_pointer()
    {
        Display.Require();
        // The wheel and its holder are captured by the opening step and read again by the check,
        // which runs as a separate lambda.
        FortuneWheel? spun = null;
        Transform? holder = null;
        Render("window-fortune-wheel-spun.png", s =>
        {
            PopupWorld.Data.Game.FortuneWheelPlaysLeft.Value = 2;
            PopupWorld.Window<CUIFortuneWheel>().Open.Execute();
            s.Run(0.5f);
            var window = s.Get<UIFortuneWheel>();
            spun = window.Wheel;
            holder = window.FortuneWheelHolder;
            window.PlayFortuneWheel(false);
            var config = PopupWorld.Config.FortuneWheel;
            // The sector is random, so the test asks which one will be lit, and does so only after
            // the spin has been started.
            int lit = FortuneWheel.HighlightedSector(spun!.SectorsNumber, spun.RandomSector);
            // Steps single frames until the sector takes the win colour, then only 0.1 s more
            // passes before the capture, so the lit state is what gets drawn. The limit of 400
            // frames keeps a spin that never lights up from hanging the test.
            for (int i = 0; i < 400 && spun.Sectors[lit].Color != config.WinSectorColor; i++) s.Run(PopupWorld.FrameTime);
        }, 0.1f, (s, frame) =>
        {
            var wheel = spun!;
            // The holder does not turn: its top is the pointer's. Under the pointer the lit sector shows white,
            // a sector to either side keeps its colour.
            var top = At(frame, holder!, OnWheel(150f, 0f));
            Assert.True(CapturedFrame.Distance(top, Color.White) < 0.12f, $"the lit sector is under the pointer: {top.ToHex()}");
            // One step is one sector's width, 45 degrees with 8 sectors, so the samples at -step
            // and step fall in the two neighbours.
            float step = 360f / wheel.SectorsNumber;
            foreach (float side in new[] { -step, step })
            {
                var c = At(frame, holder!, OnWheel(150f, side));
                // The lit sector had to be within 0.12 of white and these beyond 0.2, so no colour
                // can pass for both.
                Assert.True(CapturedFrame.Distance(c, Color.White) > 0.2f, $"the sector at {side}° is not lit: {c.ToHex()}");
            }
        });
    }

    [Fact]
    public void The_prize_window_draws_a_money_prize_with_its_gold_amount_and_the_claim_offer()
    {
        Display.Require();
        Render("window-prize.png", s =>
            PopupWorld.Window<CUIPrize>().OnOpen.Execute(new PrizeInfo { Type = FortuneWheelPrizeType.Money, Amount = 350 }), 3f, (s, frame) =>
        {
            var prize = s.Get<UIPrize>();
            PanelIsDrawn(frame, prize);
            Assert.Equal("+350", prize.GiftAmountText.Text);
            // The claim offer is three times the prize: 3 * 350 = 1050.
            Assert.Equal("+1050", prize.RewardedMoneyText.Text);
            Assert.True(Along(frame, prize.GiftAmountText, Gold) > 10, "the amount is drawn in gold");
            Assert.True(Green(AtCentre(frame, prize.GetRewardedMoneyButton)), "the claim button is green");
            Assert.True(prize.NoThanksButton.SceneObject.ActiveInHierarchy);
            Assert.True(Along(frame, prize.NoThanksButton.GetComponentInChildren<UiText>()!, White) > 10, "the decline text shows");
        });
        // The gun prize is checked in a second, fresh world, and with no file name its picture is
        // not saved.
        Render(null, s =>
        {
            var gun = PopupWorld.Shop.AvailableGuns[^1];
            PopupWorld.Window<CUIPrize>().OnOpen.Execute(new PrizeInfo { Type = FortuneWheelPrizeType.Gun, Item = gun });
        }, 1.5f, (s, frame) =>
        {
            var prize = s.Get<UIPrize>();
            PanelIsDrawn(frame, prize);
            // The preview's origin would show the panel's cream if no gun were drawn, so any clear
            // difference from it counts.
            Assert.True(CapturedFrame.Distance(Cream, At(frame, prize.GiftPreview.Transform, Vector2.Zero)) > 0.15f, "the gun is drawn");
            Assert.True(Green(AtCentre(frame, prize.GetPrizeButton)), "the get button is green");
        });
    }

    [Fact]
    public void The_present_window_draws_the_closed_present_and_then_a_money_drop_with_its_claim_offer()
    {
        Display.Require();
        Render("window-present.png", s => PopupWorld.Window<CUIPresent>().Open.Execute(), 3f, (s, frame) =>
        {
            var present = s.Get<UIPresent>();
            PanelIsDrawn(frame, present);
            var box = At(frame, present.GiftPreview.Transform, new Vector2(-60f, -95f));
            // Pink has red and blue both above green. Cream cannot pass, as its blue is its lowest
            // channel.
            Assert.True(box.R > box.G + 0.3f && box.B > box.G + 0.1f, $"the pink present is drawn: {box.ToHex()}");
            Assert.True(Green(AtCentre(frame, present.GetGiftButton)), "the open button is green");
            Assert.True(Along(frame, present.NextLevelButton.GetComponentInChildren<UiText>()!, White) > 10, "the way on shows after the delay");
        });
        Render("window-present-open.png", s =>
        {
            BonusWorld.Unlock();
            PopupWorld.Window<CUIPresent>().Open.Execute();
            s.Run(0.5f);
            var present = s.Get<UIPresent>();
            // The window has had 0.5 s to open before the gift is taken; the 3 s that follow let
            // the drop and its offer appear before the capture.
            present.GetGift(true);
        }, 3f, (s, frame) =>
        {
            var present = s.Get<UIPresent>();
            PanelIsDrawn(frame, present);
            // A money drop is reported as None, so the gold amount checked next is what shows that
            // something was won.
            Assert.Equal(BestRewardType.None, present.DroppedType);
            Assert.True(Along(frame, present.GiftAmountText, Gold) > 8, "the dropped money is drawn in gold");
            Assert.True(Green(AtCentre(frame, present.GetMultiplierButton)), "the claim button is green");
            Assert.True(present.EarnedText.ActiveInHierarchy);
        });
    }
}
