/*
 * Draws the chest room in a real desktop window and checks colours at chosen points of the
 * captured frame. Each test calls Display.Require and then Render, which builds the world with a
 * level behind it, runs the test's play step, captures and saves the picture, and passes the frame
 * to the test's check step. At turns a point in a control's own space into a pixel, and the Wood,
 * Gold and Like helpers judge its colour. Random draws are seeded in the play step before the room
 * opens, so the prizes repeat from run to run.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Glimmoth.Content.Templates.Windows;
using Quorvel.Glimmoth.UI;
using R3;
using TestSupport;
using Xunit;

namespace Game.Tests.Windows;

/// <summary>
/// The chest room drawn over a level as a player sees it, its chests drawn by the UI3D camera into the picture
/// the window shows: nine closed 3D chests in their wells, then a room with chests opened (coins and amounts,
/// an item) and the key ad offered. Saved under docs/screenshots, with the pixels checked.
/// </summary>
[Trait(Display.Category, Display.Name)]
public class ChestRoomDrawingTests
{
    /// <summary>
    /// The panel's body colour, expected where nothing covers the panel; the opening test also uses
    /// it to tell a risen lid from bare panel.
    /// </summary>
    private static readonly Color Cream = Color.FromHex("#FBF0DE");

    /// <summary>
    /// Gives the play and check steps the host and world of the current run; Room is looked up in
    /// that world at each use.
    /// </summary>
    private sealed class Shot(DesktopHost host, PopupWorld world)
    {
        public DesktopHost Host { get; } = host;
        public PopupWorld World { get; } = world;
        public UILootboxes Room => World.Get<UILootboxes>();
        /// <summary>
        /// Turns seconds into a whole number of fixed frames, so a run does not depend on the
        /// machine's speed. At a frame time of 1/60 s, 0.25 s is 15 frames; a time under half a
        /// frame rounds to none.
        /// </summary>
        public void Run(float seconds) => Host.Step((int)MathF.Round(seconds / PopupWorld.FrameTime), PopupWorld.FrameTime);
    }

    /// <summary>
    /// The order matters: world built, ad loaded, money set, play, capture, check. The check sees
    /// the captured frame, while the objects it reads through the Shot are live.
    /// </summary>
    private static CapturedFrame Render(string file, Action<Shot> play, Action<Shot, CapturedFrame> check)
    {
        // Declared before the host so that it is disposed after it: the assets are cleared only
        // once the host is gone.
        using var forget = new ForgetTemplates();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        // Assigned inside the Open callback, which has to have run before the Shot below takes the
        // world.
        PopupWorld world = null!;
        host.Open(_ =>
        {
            // The room's template is registered before the windows are made, so the world includes
            // it as one of them.
            world = PopupWorld.Build(beforeWindows: static () => LootboxesTemplate.Register());
            Backdrop(world);
        });
        var shot = new Shot(host, world);
        shot.Run(2f); // the first rewarded ad loads
        PopupWorld.Data.Game.Money.Value = 1250f;
        play(shot);
        var frame = host.Capture();
        // Saved before the check, so a failing test still leaves its picture to look at.
        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, file));
        check(shot, frame);
        return frame;
    }

    // The chest room must not become a window of a later test's world (the worlds that follow load the content again).
    private sealed class ForgetTemplates : IDisposable
    {
        public void Dispose() => Assets.Clear();
    }

    // A level under the game camera, its light, and the UI3D camera that the room switches on, as the main scene has them.
    private static void Backdrop(PopupWorld world)
    {
        var core = PopupWorld.Config.Core;
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClip = 200f;
        cam.Transform.Position = core.CameraOffset;
        cam.Transform.EulerAngles = new Vector3(core.CamDefaultAngle, 0f, 0f);
        var light = new SceneObject("Directional Light").AddComponent<DirectionalLight>();
        light.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        // Picks the second colour scheme, or the first when there is only one (1 % 1 = 0). The
        // list must not be empty, as the remainder by zero throws.
        var scheme = core.ColorConfigs[1 % core.ColorConfigs.Count];
        Quorvel.Glimmoth.Managers.ColorSchemeTable.WriteMaterials(PopupWorld.Config.Material, scheme);
        RenderSettings.Fog = true;
        RenderSettings.FogStart = 22f;
        RenderSettings.FogEnd = 55f;
        RenderSettings.FogColor = scheme.FogLightningColor;
        // The background has the fog's colour, so far parts of the level fade into it without a
        // visible edge.
        cam.BackgroundColor = scheme.FogLightningColor;
        // The level is optional here: if no such template is registered the room is drawn over the
        // plain background.
        if (Assets.Template("Levels/Level00") is { } level) level.Instantiate();

        var ui3D = new SceneObject("UI3D Camera");
        var camera = ui3D.AddComponent<Camera>();
        UI3DStage.Frame(camera);
        camera.Depth = 5f;
        ui3D.SetActive(false);
        // Starts switched off and then follows the room's flag. Without this link the chests would
        // never be drawn into the picture the window shows, and the wood checks would fail.
        world.Gameplay.UI3DCameraEnabled.Subscribe(on => ui3D.SetActive(on));
    }

    /// <summary>
    /// Takes a point in the control's own space to the screen and reads that pixel. Screen y counts
    /// up while frame rows count down, hence the flip: in a frame 1280 high, y = 30.6 reads row
    /// 1280 - 1 - 30 = 1249. Nothing is clamped, so the point must lie on the screen.
    /// </summary>
    private static Color At(CapturedFrame frame, Transform rect, Vector2 local)
    {
        var p = rect.TransformPoint(new Vector3(local, 0f));
        return frame.GetPixel((int)p.X, frame.Height - 1 - (int)p.Y);
    }

    private static void Like(Color expected, Color actual, float tolerance, string what) =>
        Assert.True(CapturedFrame.Distance(expected, actual) < tolerance, $"{what}: expected near {expected.ToHex()}, got {actual.ToHex()}");

    /// <summary>The lit brown of the chests' wood (not the gold of coins and locks, nor the navy of the wells).</summary>
    private static bool Wood(Color c) => c.R > 0.3f && c.G > c.B && c.G / c.R is > 0.35f and < 0.68f && c.R - c.B > 0.22f;

    /// <summary>The share of a chest well's pixels that show wood.</summary>
    private static float WoodShare(CapturedFrame frame, UILootboxItem chest)
    {
        // Samples every fourth unit, leaving out a 10 unit border so the well's rim does not
        // count. A well must be more than 20 units wide and high; otherwise there are no samples,
        // the share is NaN, and both the "more than" and "less than" checks on it fail.
        var r = ((UiRect)chest.Transform).Rect;
        int wood = 0, all = 0;
        for (float x = r.XMin + 10f; x < r.XMax - 10f; x += 4f)
        for (float y = r.YMin + 10f; y < r.YMax - 10f; y += 4f)
        {
            all++;
            if (Wood(At(frame, chest.Transform, new Vector2(x, y)))) wood++;
        }
        return (float)wood / all;
    }

    private static void WellIsNavy(CapturedFrame frame, UILootboxItem chest)
    {
        // Samples near the top left corner, 12 units in from both edges, because the chest stands
        // in the middle of the well.
        var r = ((UiRect)chest.Transform).Rect;
        Like(LootboxesTemplate.WellColor, At(frame, chest.Transform, new Vector2(r.XMin + 12f, r.YMax - 12f)), 0.12f, $"{chest.Name}'s well");
    }

    /// <summary>
    /// Tells bright yellow from the browner wood mainly by green against red: (1.0, 0.8, 0.2) has a
    /// ratio of 0.8, so it is gold and not wood.
    /// </summary>
    private static bool Gold(Color c) => c.R > 0.8f && c.G > 0.55f && c.B < 0.45f && c.G / c.R > 0.66f;

    [Fact]
    public void The_chest_room_draws_nine_closed_3d_chests_in_their_wells_under_the_best_prize()
    {
        Display.Require();
        Render("window-chest.png", s =>
        {
            // Fixes the draws made from here on, so the seed has to be set before the room opens
            // and picks its best prize.
            Rand.Seed(5);
            PopupWorld.Data.Game.Lootboxes.Value = 3;
            ChestRoomWorld.Contract.Open.Execute();
            s.Run(1.5f);
        }, (s, frame) =>
        {
            var room = s.Room;
            var panel = (UiRect)room.Transform.Find("Content/Panel")!;
            Like(Cream, At(frame, panel, new Vector2(panel.Rect.XMin + 16f, 0f)), 0.08f, "panel body");
            Like(LootboxesTemplate.StripColor, At(frame, room.BestRewardIPanel.Transform, new Vector2(-280f, 50f)), 0.1f, "best prize strip");
            Assert.NotNull(room.BestReward);
            foreach (var chest in room.Lootboxes)
            {
                WellIsNavy(frame, chest);
                float share = WoodShare(frame, chest);
                Assert.True(share > 0.3f, $"{chest.Name} shows its wooden chest ({share:P0} wood)");
            }
            // Each key is tried at two points and counts once if either is gold, as a single point
            // may miss the key's shape. Two of the three keys are enough.
            int gold = 0;
            foreach (var key in room.EnabledKeys)
                if (Gold(At(frame, key.Transform, new Vector2(-12f, 12f))) || Gold(At(frame, key.Transform, Vector2.Zero))) gold++;
            Assert.True(gold >= 2, "the three held keys are drawn gold");
        });
    }

    [Fact]
    public void Opened_chests_show_their_coins_and_amounts_and_the_key_ad_is_offered_when_the_keys_run_out()
    {
        Display.Require();
        Render("window-chest-opened.png", s =>
        {
            Rand.Seed(3);
            PopupWorld.Data.Game.Lootboxes.Value = 3;
            ChestRoomWorld.Contract.Open.Execute();
            s.Run(1f);
            var room = s.Room;
            // Three keys for three chests: the third click spends the last key, which brings up
            // the ad offer that the check looks for.
            foreach (int i in new[] { 1, 4, 6 })
            {
                room.Lootboxes[i].OpenButton.Click();
                s.Run(0.25f);
            }
            // Past the decline's delay, so both ways on show.
            s.Run(PopupWorld.Config.Core.NoThanksButtonDelay + 0.2f);
        }, (s, frame) =>
        {
            var room = s.Room;
            Assert.Equal(3, room.OpenedLootboxNumber);
            foreach (var chest in room.Lootboxes)
            {
                WellIsNavy(frame, chest);
                float share = WoodShare(frame, chest);
                if (!chest.IsOpened)
                {
                    Assert.True(share > 0.3f, $"{chest.Name} still shows its chest ({share:P0} wood)");
                    continue;
                }
                Assert.False(chest.Lootbox.ActiveSelf);
                // A chest that gave an item shows no coins or amount. Its picture may have any
                // colours, so only the icon's state is checked and the colour checks below are
                // skipped.
                if (!chest.MoneyIcon.SceneObject.ActiveSelf)
                {
                    Assert.True(chest.ItemIcon.SceneObject.ActiveSelf);
                    continue;
                }
                // The limit is above zero because some gold shades also pass as wood: (0.9, 0.6,
                // 0.2) has a green to red ratio of 0.67, inside the wood range.
                Assert.True(share < 0.15f, $"{chest.Name}'s chest is gone once it paid ({share:P0} wood)");
                var r = chest.Text.Rect.Rect;
                // Walks along the middle line of the amount in steps of 2 units; at least 7 gold
                // samples are needed, so a stray coloured pixel is not taken for text.
                int goldText = 0;
                for (float x = r.XMin; x < r.XMax; x += 2f)
                    if (Gold(At(frame, chest.Text.Transform, new Vector2(x, r.Center.Y)))) goldText++;
                Assert.True(goldText > 6, $"{chest.Name} shows its amount in gold");
                Assert.True(Gold(At(frame, chest.MoneyIcon.Transform, new Vector2(0f, -10f))) || Gold(At(frame, chest.MoneyIcon.Transform, new Vector2(10f, -20f))),
                    $"{chest.Name} shows its coins");
            }
            Assert.True(room.AdButton.SceneObject.ActiveSelf);
            var ad = At(frame, room.AdButton.Transform, new Vector2(0f, -40f));
            // Green has to stand clear of both other channels, which holds for different shades of
            // the button while a white or grey pixel fails.
            Assert.True(ad.G > ad.R + 0.15f && ad.G > ad.B + 0.1f, $"the key ad button is green: {ad.ToHex()}");
            // The decline reads in white under it.
            Assert.True(room.NoThanksButton.SceneObject.ActiveSelf);
            var label = room.NoThanksButton.GetComponentInChildren<UiText>()!;
            var lr = label.Rect.Rect;
            // Letters cover only part of the line, so the samples that hit white are counted
            // instead of testing one point that might fall between two letters.
            int white = 0;
            for (float x = lr.XMin; x < lr.XMax; x += 2f)
            {
                var c = At(frame, label.Transform, new Vector2(x, lr.Center.Y));
                if (c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) white++;
            }
            Assert.True(white > 10, $"the decline's label is drawn ({white} white pixels)");
        });
    }

    [Fact]
    public void An_opening_chest_throws_its_lid_back_over_the_gold_inside_and_lets_its_sparks_go()
    {
        Display.Require();
        Render("window-chest-opening.png", s =>
        {
            Rand.Seed(9);
            PopupWorld.Data.Game.Lootboxes.Value = 3;
            ChestRoomWorld.Contract.Open.Execute();
            s.Run(1f);
            s.Room.Lootboxes[4].OpenButton.Click();
            // Stops in the middle of the opening. This must be shorter than LootboxOpenDelayTime,
            // after which the chest is switched off and its prize shown instead.
            s.Run(0.4f);
        }, (s, frame) =>
        {
            var chest = s.Room.Lootboxes[4];
            Assert.True(chest.Lootbox.ActiveSelf && chest.Particles.ActiveSelf);
            // Half a cell up from the chest's centre is the top edge of its well.
            float half = LootboxesTemplate.CellSize / 2f;
            // The treasure shows where the closed lid was, and the lid thrown back stands out over the well's top edge.
            int gold = 0, lid = 0, band = 0;
            // Covers 26 columns. The first inner loop takes 11 rows in each, 286 points in all, of
            // which more than 40 must be gold. The second takes 3 rows just above the well, so
            // band ends at 78 and more than 39 points must differ from the bare panel.
            for (float x = -50f; x <= 50f; x += 4f)
            {
                for (float y = 0f; y <= 40f; y += 4f)
                    if (Gold(At(frame, chest.Transform, new Vector2(x, y)))) gold++;
                // band grows in the loop header, so it counts each point looked at, whether or not
                // the lid covers it.
                for (float y = half + 2f; y <= half + 12f; y += 4f, band++)
                    if (CapturedFrame.Distance(Cream, At(frame, chest.Transform, new Vector2(x, y))) > 0.25f) lid++;
            }
            Assert.True(gold > 40, $"the gold inside shows ({gold} gold pixels)");
            Assert.True(lid > band / 2, $"the open lid rises over the well ({lid} of {band})");
            // Closed chests around it keep their lids shut: nothing of theirs over their wells' top edges.
            var closed = s.Room.Lootboxes[3];
            Like(Cream, At(frame, closed.Transform, new Vector2(0f, half + 7f)), 0.08f, "the gap over a closed chest");
        });
    }
}
