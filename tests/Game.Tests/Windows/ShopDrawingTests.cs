/*
 * Draws the shop through the desktop host and compares single pixels of the captured frame with
 * the template's colours. Both tests call Display.Require and then Render, which builds the world,
 * lets the test open its tab, runs on, captures, saves and hands the frame to the test's check. At
 * turns a point in a control's own coordinates into a pixel, and Like compares two colours within
 * a tolerance. The guns test covers selected, locked and unlocked cells, the talents test question
 * marks and a tooltip.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Glimmoth.Content.Templates.Windows;
using Quorvel.Glimmoth.UI;
using TestSupport;
using Xunit;

namespace Game.Tests.Windows;

/// <summary>The shop drawn over a level as a player sees it, saved under docs/screenshots, with the pixels that tell it is right checked.</summary>
[Trait(Display.Category, Display.Name)]
public class ShopDrawingTests
{
    /// <summary>Builds the world over a level in a window, opens the shop through <paramref name="open"/> (which may run frames), captures and saves.</summary>
    private static CapturedFrame Render(string? file, Action<Action<float>, PopupWorld> open, float seconds, Action<DesktopHost, PopupWorld, CapturedFrame> check)
    {
        // Game time comes from the frame time passed to each step, so the picture does not depend
        // on how fast the frames are drawn.
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        // Filled in by the callback of Open, and first read after Open has returned.
        PopupWorld world = null!;
        host.Open(_ =>
        {
            world = ShopWorld.Build();
            Backdrop();
        });
        try
        {
            // Turns seconds into whole frames. With a frame time of 0.02 s, 2 s makes 100 steps.
            // Rounding matters because the division can land just under a whole number, and a bare
            // cast would then lose a frame.
            void Run(float s) => host.Step((int)MathF.Round(s / PopupWorld.FrameTime), PopupWorld.FrameTime);
            Run(2f);
            // Lies between the two lottery prices the tests expect: enough for 700 on the guns
            // tab, where the button is green, and too little for 2700 on the talents tab, where it
            // is grey.
            PopupWorld.Data.Game.Money.Value = 1250f;
            open(Run, world);
            Run(seconds);
            var frame = host.Capture();
            // Saved before the checks run, so a failing test still leaves its picture to look at.
            if (file != null) host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, file));
            check(host, world, frame);
            return frame;
        }
        finally
        {
            // Runs after a failed check too, so the templates do not stay in the registry for
            // later tests.
            Assets.Clear();
        }
    }

    /// <summary>
    /// Puts a camera, a light and a level behind the shop, placed and coloured from the game's
    /// configuration.
    /// </summary>
    private static void Backdrop()
    {
        var core = PopupWorld.Config.Core;
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClip = 200f;
        cam.Transform.Position = core.CameraOffset;
        cam.Transform.EulerAngles = new Vector3(core.CamDefaultAngle, 0f, 0f);
        new SceneObject("Directional Light").AddComponent<DirectionalLight>().Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var scheme = core.ColorConfigs[0];
        Quorvel.Glimmoth.Managers.ColorSchemeTable.WriteMaterials(PopupWorld.Config.Material, scheme);
        // Fog and camera background take the same colour, so distant parts of the level fade into
        // the background without a visible edge.
        RenderSettings.FogColor = scheme.FogLightningColor;
        cam.BackgroundColor = scheme.FogLightningColor;
        // A missing level template is tolerated: the shop is then drawn over the plain background.
        if (Assets.Template("Levels/Level00") is { } level) level.Instantiate();
    }

    /// <summary>
    /// Interface coordinates count upwards from the bottom, while the frame's rows count down from
    /// the top, so y is mirrored. In a frame 100 pixels high, y = 0 reads row 99 and y = 99 reads
    /// row 0.
    /// </summary>
    private static Color At(CapturedFrame frame, Transform rect, Vector2 local)
    {
        var p = rect.TransformPoint(new Vector3(local, 0f));
        return frame.GetPixel((int)p.X, frame.Height - 1 - (int)p.Y);
    }

    private static void Like(Color expected, Color actual, float tolerance, string what) =>
        Assert.True(CapturedFrame.Distance(expected, actual) < tolerance, $"{what}: expected near {expected.ToHex()}, got {actual.ToHex()}");

    [Fact]
    public void The_guns_tab_draws_its_cells_with_the_selected_gun_the_unlocked_guns_and_the_padlocks()
    {
        Display.Require();
        Render("window-shop.png", (run, w) =>
        {
            var shop = PopupWorld.Shop;
            // Unlocking guns 3 and 5 and selecting 3 gives the three kinds of cell the check
            // compares: 3 selected, 5 unlocked only, 1 still locked.
            shop.Guns[3].IsUnlocked = true;
            shop.Guns[5].IsUnlocked = true;
            shop.SelectedGun.Value = shop.Guns[3];
            PopupWorld.Window<CUIShop>().OpenTab.Execute(0);
        }, 2f, (host, w, frame) =>
        {
            var ui = w.Get<UIShop>();
            Like(ShopTemplate.GunsTab, At(frame, ui.TabBackImage.Transform, new Vector2(0f, -ui.TabBackImage.Rect.Size.Y / 2f + 12f)), 0.08f, "the page area");
            // A point towards the upper left of a cell, away from the icon in its middle, so that
            // the background colour is what gets read.
            var corner = new Vector2(-70f, 70f);
            Like(ShopTemplate.GunsSelected, At(frame, ui.UiShopItems[3].background.Transform, corner), 0.1f, "the selected gun's cell");
            Like(ShopTemplate.GunsCell, At(frame, ui.UiShopItems[1].background.Transform, corner), 0.1f, "a locked gun's cell");
            Like(ShopTemplate.GunsCell, At(frame, ui.UiShopItems[5].background.Transform, corner), 0.1f, "an unlocked gun's cell");
            // The selection frame stands out white between the cells.
            var ring = At(frame, ui.UiShopItems[3].border.Transform, new Vector2(ShopTemplate.CellSize / 2f + 5f, 0f));
            Assert.True(ring.R > 0.9f && ring.G > 0.9f && ring.B > 0.9f, $"the selection frame is white: {ring.ToHex()}");
            // The same spot as for gun 3, 5 units beyond the cell's right edge, must show the bare
            // page here. This keeps the white check from passing because of something drawn beside
            // every cell.
            Assert.True(CapturedFrame.Distance(ShopTemplate.GunsTab, At(frame, ui.UiShopItems[1].border.Transform, new Vector2(ShopTemplate.CellSize / 2f + 5f, 0f))) < 0.1f,
                "a cell that is not selected has no frame");
            // The padlock darkens a locked cell's middle; an unlocked gun is drawn in its own colours.
            var padlock = At(frame, ui.UiShopItems[1].icon.Transform, new Vector2(0f, -14f));
            Assert.True(padlock.R < 0.65f && padlock.G < 0.6f, $"the padlock shows: {padlock.ToHex()}");
            // Shows only that the middle of the cell differs clearly from the cell's colour, not
            // which gun is drawn there.
            Assert.True(CapturedFrame.Distance(ShopTemplate.GunsCell, At(frame, ui.UiShopItems[5].icon.Transform, Vector2.Zero)) > 0.25f, "the gun is drawn");
            var lottery = At(frame, ui.LotteryButton.Transform, new Vector2(-120f, -30f));
            // The channels are compared with each other rather than with a fixed colour, which
            // leaves room for shading on the button.
            Assert.True(lottery.G > lottery.R + 0.15f && lottery.G > lottery.B + 0.1f, $"the lottery button is green: {lottery.ToHex()}");
            var ad = At(frame, ui.GetMoneyButton.Transform, new Vector2(120f, -30f));
            Assert.True(ad.B > ad.R + 0.2f, $"the money ad button is blue: {ad.ToHex()}");
            Assert.Equal("1250", ui.MoneyText.Text);
            Assert.Equal("700", ui.LotteryPriceText.Text);
        });
    }

    [Fact]
    public void The_talents_tab_draws_raised_talents_question_marks_and_a_tooltip_over_the_cells_below()
    {
        Display.Require();
        Render("window-shop-talents.png", (run, w) =>
        {
            // The levels add up to 22, and 500 + 22 × 100 gives the price of 2700 checked below.
            // The zeros at 1, 5 and 8 keep their question marks, and the 2 at index 4 lets that
            // cell show a tooltip.
            int[] levels = [3, 0, 1, 10, 2, 0, 5, 1, 0];
            for (int i = 0; i < levels.Length; i++) PopupWorld.Data.UpgradesList[i].Value = levels[i];
            PopupWorld.Window<CUIShop>().OpenTab.Execute(2);
            // The tab is given time to open before the click. Only the half second passed to
            // Render follows it, because a tooltip removes itself after 1.3 s and has to be there
            // at the capture.
            run(1.5f);
            // With three cells to a row, 1 + 3 is the cell under cell 1 and the middle of the
            // page. Cell 7, probed below, is the next one down.
            w.Get<UIShop>().UiTalentItems[1 + 3].Button.Click();
        }, 0.5f, (host, w, frame) =>
        {
            var ui = w.Get<UIShop>();
            Like(ShopTemplate.TalentsTab, At(frame, ui.TabBackImage.Transform, new Vector2(0f, -ui.TabBackImage.Rect.Size.Y / 2f + 12f)), 0.08f, "the page area");
            Like(ShopTemplate.TalentsCell, At(frame, ui.UiTalentItems[1].Transform, new Vector2(-70f, 70f)), 0.1f, "a talent's cell");
            var mark = At(frame, ui.UiTalentItems[1].QuestionIcon.Transform, new Vector2(0f, -40f));
            Assert.True(mark.B > mark.G + 0.2f && mark.R > mark.G, $"the question mark is drawn in violet: {mark.ToHex()}");
            // The tooltip of the middle talent lies over the cell below it, dark, drawn on top of that cell.
            var below = ui.UiTalentItems[7];
            var tip = At(frame, below.Transform, new Vector2(-100f, ShopTemplate.CellSize / 2f - 10f));
            Assert.True(tip.R < 0.3f && tip.G < 0.3f, $"the tooltip covers the cell below: {tip.ToHex()}");
            // 1250 coins against 2700: the lottery button is grey.
            var lottery = At(frame, ui.LotteryButton.Transform, new Vector2(-120f, -30f));
            // Grey is recognised by its channels being nearly equal, whatever the brightness.
            Assert.True(MathF.Abs(lottery.R - lottery.G) < 0.06f && MathF.Abs(lottery.G - lottery.B) < 0.06f, $"the lottery button is grey: {lottery.ToHex()}");
            Assert.Equal("2700", ui.LotteryPriceText.Text);
        });
    }
}
