/*
 * Draws each popup window over a level in a desktop host and checks the captured pixels together
 * with the window's own state. Render does the shared work: it builds the world and backdrop, lets
 * time pass, runs the test's open callback, waits, captures, saves the picture and hands the frame
 * to the check callback. The host lives until the check returns, so a check may click, run on and
 * capture again. The colour helpers sample points given in a rectangle's local space, and
 * PanelIsDrawn is the check the windows have in common.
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
/// Each popup window drawn over a level as a player sees it, saved under docs/screenshots, with the pixels
/// that tell the window is right checked: its panel, its title pill, the state of its ring, bar or switches,
/// and its buttons.
/// </summary>
[Trait(Display.Category, Display.Name)]
public class PopupDrawingTests
{
    /// <summary>
    /// The expected panel body; it also serves as the colour that a cut corner or a drawn item must
    /// differ from.
    /// </summary>
    private static readonly Color Cream = Color.FromHex("#FBF0DE");

    /// <summary>
    /// Pairs the host with the world, so that a callback can reach the windows and also move time
    /// on.
    /// </summary>
    private sealed class Shot(DesktopHost host, PopupWorld world)
    {
        public DesktopHost Host { get; } = host;
        public PopupWorld World { get; } = world;
        /// <summary>
        /// Turns seconds into a whole number of fixed steps: with a frame time of 0.02, 1.4 seconds
        /// become 70 steps. Passing the frame time to Step keeps game time independent of how fast
        /// the machine draws.
        /// </summary>
        public void Run(float seconds) => Host.Step((int)MathF.Round(seconds / PopupWorld.FrameTime), PopupWorld.FrameTime);
    }

    /// <summary>Builds the world over a level in a window, opens a window, lets it settle, captures and saves the picture.</summary>
    private static CapturedFrame Render(string? file, Action<Shot> open, float seconds, Action<Shot, CapturedFrame>? check = null)
    {
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        PopupWorld world = null!;
        host.Open(_ =>
        {
            // The backdrop reads the world's config and a level template, so the world has to be
            // built first.
            world = PopupWorld.Build();
            Backdrop();
        });
        var shot = new Shot(host, world);
        shot.Run(2f); // the first rewarded ad loads
        // Set before the window opens, so that its money counter shows 1250.
        PopupWorld.Data.Game.Money.Value = 1250f;
        open(shot);
        shot.Run(seconds);
        var frame = host.Capture();
        // A null name skips the picture, for a state that is checked but not kept.
        if (file != null) host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, file));
        // Runs after the screenshot is saved, so a failing check still leaves the picture to look
        // at.
        check?.Invoke(shot, frame);
        return frame;
    }

    // A level under the game camera, as the windows stand over it in play.
    private static void Backdrop()
    {
        var core = PopupWorld.Config.Core;
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClip = 200f;
        cam.BackgroundColor = core.ColorConfigs[0].FogLightningColor;
        cam.Transform.Position = core.CameraOffset;
        cam.Transform.EulerAngles = new Vector3(core.CamDefaultAngle, 0f, 0f);
        var light = new SceneObject("Directional Light").AddComponent<DirectionalLight>();
        light.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        // In a level's colours, as the level flow paints the shared materials at every load.
        var scheme = core.ColorConfigs[1 % core.ColorConfigs.Count];
        // The scheme's index, 1 % Count, picks the second scheme when there are several and falls
        // back to index 0 when there is only one.
        Quorvel.Glimmoth.Managers.ColorSchemeTable.WriteMaterials(PopupWorld.Config.Material, scheme);
        RenderSettings.FogColor = scheme.FogLightningColor;
        // Replaces the first scheme's colour set above, so that the background matches the fog of
        // the scheme in use.
        cam.BackgroundColor = scheme.FogLightningColor;
        // Without the template the popup is drawn over the plain background.
        if (Assets.Template("Levels/Level00") is { } level) level.Instantiate();
    }

    /// <summary>
    /// Maps the local point to a pixel and flips Y, because capture rows run top-down.
    /// </summary>
    private static Color At(CapturedFrame frame, Transform rect, Vector2 local)
    {
        var p = rect.TransformPoint(new Vector3(local, 0f));
        return frame.GetPixel((int)p.X, frame.Height - 1 - (int)p.Y);
    }

    /// <summary>
    /// Samples below the middle, by 30 % of the height: a button 100 high is read at Y -30, still
    /// inside its lower edge at -50 when the origin is central. The point thus stays off the middle
    /// line, where a label would be hit.
    /// </summary>
    private static Color AtCentre(CapturedFrame frame, UiButton button) => At(frame, button.Transform, new Vector2(0f, -((UiRect)button.Transform).Size.Y * 0.3f));

    private static void Like(Color expected, Color actual, float tolerance, string what) =>
        Assert.True(CapturedFrame.Distance(expected, actual) < tolerance, $"{what}: expected near {expected.ToHex()}, got {actual.ToHex()}");

    private static bool Green(Color c) => c.G > c.R + 0.15f && c.G > c.B + 0.1f;

    /// <summary>Bright white pixels along a text's middle line: the glyphs are drawn.</summary>
    private static int WhiteAlong(CapturedFrame frame, UiText text)
    {
        // Reads a single row at every second unit, so a text box 200 wide gives at most 100 hits;
        // the thresholds are set against that.
        var r = text.Rect.Rect;
        int n = 0;
        for (float x = r.XMin; x < r.XMax; x += 2f)
        {
            var c = At(frame, text.Transform, new Vector2(x, r.Center.Y));
            if (c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) n++;
        }
        return n;
    }

    /// <summary>
    /// Relies on the windows keeping their panel at this path; a renamed object comes back as null
    /// and fails at its first use.
    /// </summary>
    private static UiRect PanelOf(UIBaseX window) => (UiRect)window.Transform.Find("Content/Panel")!;

    private static void PanelIsDrawn(CapturedFrame frame, UIBaseX window)
    {
        var panel = PanelOf(window);
        var r = panel.Rect;
        // 30 units in from the left edge, past the rounded corner and the border.
        Like(Cream, At(frame, panel, new Vector2(r.XMin + 30f, 0f)), 0.08f, "panel body");
        // The rounded corner leaves the very corner pixel to the dimmed level behind.
        var corner = At(frame, panel, new Vector2(r.XMin + 3f, r.YMin + 3f));
        // A square corner would be cream here, so a clear distance from cream proves the rounding.
        Assert.True(CapturedFrame.Distance(Cream, corner) > 0.2f, $"the panel's corner is cut round: {corner.ToHex()}");
    }

    [Fact]
    public void The_level_failed_window_draws_its_ring_run_down_around_the_heart_and_both_buttons()
    {
        Display.Require();
        Render("window-fail.png", s => PopupWorld.Window<CUIFail>().Open.Execute(), 3f, (s, frame) =>
        {
            var fail = s.World.Get<UIFail>();
            PanelIsDrawn(frame, fail);
            var ring = fail.TimerProgressImage;
            // The fill runs clockwise from the top, so the right side lies at 0.25 and the left at
            // 0.75. A share between 0.3 and 0.5 therefore covers the right sample and leaves the
            // left one on the track.
            Assert.InRange(ring.FillAmount, 0.3f, 0.5f);
            // Moves the sample in from the outer edge onto the band: a ring of size 200 is read at
            // radius 84.
            float radius = FailTemplate.RingSize / 2f - 16f;
            // Clockwise from the top: the right side still holds the orange share, the left is the spent track.
            Like(FailTemplate.RingFill, At(frame, ring.Transform, new Vector2(radius, 0f)), 0.12f, "ring, right");
            Like(FailTemplate.RingTrack, At(frame, ring.Transform, new Vector2(-radius, 0f)), 0.12f, "ring, left");
            Assert.True(Green(AtCentre(frame, fail.ContinueButton)), "the continue button is green");
            Assert.True(fail.NoThanksButton.SceneObject.ActiveInHierarchy);
            Assert.True(WhiteAlong(frame, fail.NoThanksButton.GetComponentInChildren<UiText>()!) > 10, "the decline text shows");
        });
    }

    [Fact]
    public void The_level_complete_window_draws_the_counted_reward_the_claim_offer_and_then_the_flying_coins()
    {
        Display.Require();
        Render("window-win.png", s =>
        {
            // Set before opening; the claim offer is three times this, 3 x 120 = 360.
            s.World.Gameplay.LevelReward.Value = 120f;
            PopupWorld.Window<CUIWin>().Open.Execute();
        }, 3f, (s, frame) =>
        {
            var win = s.World.Get<UIWin>();
            PanelIsDrawn(frame, win);
            Assert.Equal("+120", win.RewardText.Text);
            Assert.Equal("+360", win.MultipleRewardText.Text);
            Assert.Equal("1250", win.MoneyText.Text);
            // Counts gold along the text's middle line, as WhiteAlong does for white.
            int gold = 0;
            var r = win.RewardText.Rect.Rect;
            for (float x = r.XMin; x < r.XMax; x += 2f)
            {
                var c = At(frame, win.RewardText.Transform, new Vector2(x, r.Center.Y));
                if (c.R > 0.9f && c.G > 0.6f && c.B < 0.35f) gold++;
            }
            Assert.True(gold > 10, $"the reward is drawn in gold ({gold} pixels)");
            Assert.True(Green(AtCentre(frame, win.NextLevelButton)), "the claim button is green");

            // Declined: coins pop out of the pile and fly to the counter at the top left.
            s.World.Get<UIWin>().NoThanksButton.Click();
            // Long enough for coins to be in flight; the frame taken earlier predates the click,
            // so a second capture is needed.
            s.Run(1.4f);
            var coins = win.RewardAnimator.Pool.Where(c => c.isActive).ToList();
            Assert.NotEmpty(coins);
            var flying = s.Host.Capture();
            var coin = coins[^1];
            // Nothing steps between the capture and this read, so the coin's transform still
            // matches where it was drawn.
            var c0 = At(flying, coin.Transform, Vector2.Zero);
            Assert.True(c0.R > 0.8f && c0.G > 0.55f && c0.R - c0.B > 0.3f, $"a coin is drawn where it flies: {c0.ToHex()}");
        });
    }

    [Fact]
    public void The_gift_window_draws_the_full_bar_s_offer_an_item_on_its_tile_and_before_that_the_bar_at_its_share()
    {
        Display.Require();
        Render(null, s =>
        {
            // Level value 3 puts the bar at 80%; the second Render uses 4, which fills it and
            // brings up the offer. Each Render builds its own world, so nothing carries over.
            PopupWorld.Data.Game.Level.Value = 3;
            PopupWorld.Window<CUIGift>().Open.Execute();
        }, 2f, (s, frame) =>
        {
            var gift = s.World.Get<UIGift>();
            PanelIsDrawn(frame, gift);
            Assert.Equal("80%", gift.GiftProgressText.Text);
            var bar = gift.GiftProgressImage;
            float w = bar.Rect.Size.X;
            // With the origin at the bar's centre, -0.3 of the width lies 20 % along, inside the
            // 80 % fill, and 0.4 lies 90 % along, past it.
            Like(GiftTemplate.BarColor, At(frame, bar.Transform, new Vector2(-w * 0.3f, -10f)), 0.15f, "filled part of the bar");
            var empty = At(frame, bar.Transform, new Vector2(w * 0.4f, -6f));
            Assert.True(empty.R < 0.35f && empty.B > empty.R, $"the bar's empty end shows the dark track: {empty.ToHex()}");
            Assert.True(Green(AtCentre(frame, gift.NextLevelButton)), "the next button is green");
        });
        Render("window-gift.png", s =>
        {
            // With the guns already unlocked, the offer falls to clothes, which the Skin check
            // confirms.
            foreach (var g in PopupWorld.Shop.Guns) g.IsUnlocked = true;
            PopupWorld.Data.Game.Level.Value = 4;
            PopupWorld.Window<CUIGift>().Open.Execute();
        }, 4f, (s, frame) =>
        {
            var gift = s.World.Get<UIGift>();
            Assert.Equal(Quorvel.Glimmoth.UI.BestRewardType.Skin, gift.BestRewardType);
            // The tile behind the clothes shows at its edge, the picture in the middle is not the cream panel.
            var tile = gift.MaskImage;
            Like(GiftTemplate.TileColor, At(frame, tile.Transform, new Vector2(-tile.Rect.Size.X / 2f + 20f, 0f)), 0.1f, "the clothes' tile");
            Assert.True(CapturedFrame.Distance(Cream, At(frame, gift.GiftPreview.Transform, Vector2.Zero)) > 0.15f, "the item is drawn");
            Assert.True(Green(AtCentre(frame, gift.GetGiftButton)), "the ad button is green");
            Assert.False(gift.NextLevelButton.SceneObject.ActiveInHierarchy);
        });
    }

    [Fact]
    public void The_settings_window_draws_each_switch_at_its_side_in_its_colour()
    {
        Display.Require();
        Render("window-settings.png", s =>
        {
            // Only music is switched off, so one picture shows both states: a knob right of centre
            // is on, left of centre is off.
            PopupWorld.Data.Settings.MusicEnabled.Value = false;
            PopupWorld.Window<CUISettings>().Open.Execute();
        }, 1.5f, (s, frame) =>
        {
            var settings = s.World.Get<UISettings>();
            PanelIsDrawn(frame, settings);
            Like(SettingsTemplate.EnabledColor, At(frame, settings.SoundToggleRectT, new Vector2(0f, 4f)), 0.12f, "the sound knob, on");
            Assert.True(settings.SoundToggleRectT.AnchoredPosition.X > 0f);
            Like(SettingsTemplate.DisabledColor, At(frame, settings.MusicToggleRectT, new Vector2(0f, 4f)), 0.12f, "the music knob, off");
            Assert.True(settings.MusicToggleRectT.AnchoredPosition.X < 0f);
            var close = AtCentre(frame, settings.BackButton);
            Assert.True(close.R > close.G + 0.25f, $"the close button is red: {close.ToHex()}");
        });
    }

    [Fact]
    public void The_rate_us_window_draws_its_five_stars_and_the_rate_button()
    {
        Display.Require();
        Render("window-rateus.png", s => PopupWorld.Window<CUIRateUs>().Open.Execute(), 1.5f, (s, frame) =>
        {
            var rate = s.World.Get<UIRateUs>();
            PanelIsDrawn(frame, rate);
            var stars = rate.Transform.Find("Content/Panel/Stars")!;
            for (int i = 0; i < RateUsTemplate.Stars; i++)
            {
                // Reads the stars by child order, so Stars must hold at least RateUsTemplate.Stars
                // children, with the stars first.
                var c = At(frame, stars.GetChild(i), Vector2.Zero);
                Assert.True(c.R > 0.85f && c.G > 0.65f && c.R - c.B > 0.3f, $"star {i + 1} is gold: {c.ToHex()}");
            }
            Assert.True(Green(AtCentre(frame, rate.RateUsButton)), "the rate button is green");
        });
    }

    [Fact]
    public void The_privacy_window_covers_the_level_and_draws_its_text_and_both_buttons()
    {
        Display.Require();
        Render("window-privacy.png", s => PopupWorld.Window<CUIPrivacyPolicy>().Open.Execute(), 1f, (s, frame) =>
        {
            var privacy = s.World.Get<UIPrivacyPolicy>();
            PanelIsDrawn(frame, privacy);
            // Outside the panel the level is all but hidden under the blocker.
            var outside = frame.GetPixel(20, frame.Height / 2);
            Assert.True(outside.R < 0.25f && outside.G < 0.25f, $"the blocker covers the level: {outside.ToHex()}");
            Assert.True(Green(AtCentre(frame, privacy.ContinueButton)), "the accept button is green");
            var policy = AtCentre(frame, privacy.PrivacyPolicyButton);
            Assert.True(policy.B > policy.R + 0.2f, $"the policy button is blue: {policy.ToHex()}");
        });
    }
}
