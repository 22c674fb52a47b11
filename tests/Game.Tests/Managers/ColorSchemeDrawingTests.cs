/*
 * Draws one small scene in a desktop window under two colour schemes and compares pixels of the
 * two captured frames. BuildDiorama sets up camera, light and fog and places primitives through
 * Put, all drawn with the config's shared materials. The test then has MGameplay apply Candy and
 * Lime in turn without rebuilding anything. Camera and objects stay where they are, so PixelAt
 * finds the same pixel for a world point in both frames, and a difference there comes from the
 * scheme.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.Managers;
using TestSupport;
using Xunit;

namespace Game.Tests.Managers;

/// <summary>
/// The trait lets a test run select or leave out the tests that need a display.
/// </summary>
[Trait(Display.Category, Display.Name)]
public class ColorSchemeDrawingTests
{
    /// <summary>
    /// This point and the two below both place a figure in BuildDiorama and tell PixelAt where to
    /// sample, so a figure and its sample move together. Each must stay on the screen and clear of
    /// anything nearer the camera.
    /// </summary>
    private static readonly Vector3 PlayerAt = new(0f, 1f, 0f);
    private static readonly Vector3 PaintedBotAt = new(-2.5f, 1f, 2.5f);
    private static readonly Vector3 BotAt = new(2.6f, 1f, 2.2f);
    // In a human's shadow, where the light does not wash the ground's tone out to white.
    private static readonly Vector3 GroundAt = new(2.3f, 0f, 1.1f);

    /// <summary>A small level built from the shared materials only, seen from the play camera.</summary>
    private static void BuildDiorama(MaterialConfig m, CoreConfig core)
    {
        // The tag is what lets the test find this camera through Camera.Main.
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.BackgroundColor = Color.FromHex("#9FD8EE");
        // The player stands at the origin of the ground plane, so the configured offset serves
        // directly as the camera's position.
        cam.Transform.Position = core.CameraOffset;
        cam.Transform.EulerAngles = new Vector3(core.CamDefaultAngle, 0f, 0f);
        var light = new SceneObject("Light").AddComponent<DirectionalLight>();
        light.Intensity = 0.8f;
        light.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        RenderSettings.AmbientColor = new Color(0.42f, 0.43f, 0.48f);
        RenderSettings.Fog = true;
        // The fog range comes from the gameplay settings, so distance tints the scene as those
        // settings have it.
        RenderSettings.FogStart = core.GameplayFogStart;
        RenderSettings.FogEnd = core.GameplayFogEnd;

        Put("Below", "Plane", m.PlaneMaterial, new(0, -4, 12), new(14, 1, 14));
        Put("Water", "Plane", m.WaterMaterial, new(0, -1.2f, 4), new(2.4f, 1, 2.6f));
        Put("Ground side", "Box", m.GroundSideMaterial, new(0, -1.7f, 1.5f), new(8, 3, 16));
        // Taking the box as one unit a side, the slab spans -0.2 to 0: its top is the height at
        // which GroundAt is sampled, and its underside meets the top of the side block, -1.7 + 1.5
        // = -0.2.
        Put("Ground top", "Box", m.GroundTopMaterial, new(0, -0.1f, 1.5f), new(8, 0.2f, 16));

        Put("Player", "Capsule", m.PlayerMaterial, PlayerAt, new(0.9f, 0.5f, 0.9f));
        Put("Player head", "Sphere", m.PlayerMaterial, PlayerAt + new Vector3(0, 1.05f, 0), new(0.8f, 0.8f, 0.8f));
        // Raised by 0.02 so that it does not share a plane with the ground's top at 0.
        Put("Ring", "Cylinder", m.PlayerRingMaterial, new(0, 0.02f, 0), new(2.2f, 0.01f, 2.2f));
        Put("Gun", "Box", m.PlayerWeaponMaterial, PlayerAt + new Vector3(0.55f, 0.1f, 0.45f), new(0.2f, 0.2f, 0.8f));
        Put("Arrow", "Box", m.ArrowMaterial, PlayerAt + new Vector3(-0.9f, 1.9f, 0.9f), new(0.25f, 0.08f, 0.6f), new(0, -40, 0));
        Put("Bullet 1", "Sphere", m.BulletMaterial, new(-0.6f, 1f, 1.4f), new(0.3f, 0.3f, 0.3f));
        Put("Bullet 2", "Sphere", m.BulletMaterial, new(-1.3f, 1f, 1.9f), new(0.3f, 0.3f, 0.3f));

        // The flag picks the material for both body and head. PaintedBotAt must stay flagged true
        // and BotAt false, because the test samples them as a painted and an unpainted human.
        foreach (var (p, painted) in new[]
                 {
                     (PaintedBotAt, true), (new Vector3(-3.1f, 1, 1.0f), true), (BotAt, false), (new Vector3(3.1f, 1, 3.8f), false),
                     (new Vector3(1.2f, 1, 4.8f), false), (new Vector3(-1.2f, 1, 5.4f), true), (new Vector3(2.9f, 1, 0.2f), false),
                 })
        {
            var mat = painted ? m.PaintedBotMaterial : m.BotMaterial;
            Put("Human", "Capsule", mat, p, new(0.8f, 0.5f, 0.8f));
            Put("Human head", "Sphere", mat, p + new Vector3(0, 1f, 0), new(0.7f, 0.7f, 0.7f));
        }
        Put("Boss", "Capsule", m.BossMaterial, new(0.5f, 2f, 8.2f), new(1.8f, 1f, 1.8f));
        Put("Boss head", "Sphere", m.BossMaterial, new(0.5f, 4f, 8.2f), new(1.5f, 1.5f, 1.5f));

        Put("Barrel", "Cylinder", m.BarrelMaterial1, new(-2.8f, 0.6f, -2.2f), new(0.9f, 0.6f, 0.9f));
        // Same centre as the barrel but slightly wider, 0.95 against 0.9, so that the band shows
        // instead of being hidden inside it.
        Put("Barrel band", "Cylinder", m.BarrelMaterial2, new(-2.8f, 0.6f, -2.2f), new(0.95f, 0.1f, 0.95f));
        Put("Pickup", "Box", m.WeaponMaterial, new(2.6f, 0.5f, -2.4f), new(0.7f, 0.7f, 0.7f), new(0, 30, 0));
        Put("Wall", "Box", m.MovingWallMaterial, new(-1.9f, 0.9f, -5f), new(2.4f, 1.6f, 0.5f));
        Put("Wall base", "Box", m.MovingWallBaseMaterial, new(-1.9f, 0.1f, -5f), new(2.8f, 0.2f, 0.8f));
        Put("Saw", "Cylinder", m.SawMaterial, new(2.2f, 0.9f, -5.2f), new(1.4f, 0.06f, 1.4f), new(90, 0, 0));
        Put("Saw base", "Box", m.SawBaseMaterial, new(2.2f, 0.15f, -5.2f), new(1.6f, 0.3f, 0.6f));
        Put("Laser post L", "Box", m.LaserBaseMaterial, new(-3.5f, 0.7f, 7f), new(0.4f, 1.4f, 0.4f));
        Put("Laser post R", "Box", m.LaserBaseMaterial, new(-1.0f, 0.7f, 7f), new(0.4f, 1.4f, 0.4f));
        Put("Laser", "Box", m.LaserMaterial, new(-2.25f, 0.9f, 7f), new(2.1f, 0.12f, 0.12f));
        Put("Building L", "Box", m.BuildingsMaterial, new(-6.5f, 1f, 9f), new(3f, 6f, 4f));
        Put("Building R", "Box", m.BuildingsMaterial, new(6.5f, 1.5f, 11f), new(3f, 7f, 5f));
        // Stands behind the buildings, the farther of which ends at 11 + 2.5 = 13.5 along Z.
        Put("Fog", "Quad", m.FogMaterial, new(0, 1.5f, 15f), new(30f, 8f, 1f));
    }

    /// <summary>
    /// The material is set as shared and not as a copy, so a colour that a scheme writes to the
    /// config's material reaches the object. Without an euler angle the object keeps its default
    /// rotation.
    /// </summary>
    private static void Put(string name, string mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Shared(mesh);
        r.SharedMaterial = material;
        r.Transform.Position = position;
        r.Transform.LocalScale = scale;
        if (euler is { } e) r.Transform.EulerAngles = e;
    }

    /// <summary>
    /// Screen points count up from the bottom and frame rows down from the top, hence the flip: in
    /// a frame 720 high, screen height 0 is row 719. The point is not checked against the frame, so
    /// it has to be in view.
    /// </summary>
    private static Color PixelAt(CapturedFrame frame, Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return frame.GetPixel((int)s.X, frame.Height - 1 - (int)s.Y);
    }

    [Fact]
    public void The_same_level_drawn_under_two_schemes_takes_each_scheme_s_colours()
    {
        Display.Require();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        // Both locals are filled inside the Open callback, so they may be used only once Open has
        // run it.
        MGameplay gameplay = null!;
        CConfig config = null!;
        host.Open(_ =>
        {
            // The order matters: the service has to be there before the config is resolved, and
            // the config is needed both for the colour scheme and for the diorama's materials.
            GameFixture.AddConfigService();
            config = App.Common.Resolve<CConfig>()!;
            gameplay = new SceneObject(nameof(MGameplay)).AddComponent<MGameplay>();
            gameplay.InitColorScheme(config);
            BuildDiorama(config.Material, config.Core);
        });
        var camera = Camera.Main!;
        var candy = Assets.Require<ColorConfig>("Configs/ColorConfig/Candy");
        var lime = Assets.Require<ColorConfig>("Configs/ColorConfig/Lime");

        gameplay.UpdateColorScheme(candy);
        // The steps let the new colours reach a drawn frame before it is captured.
        host.Step(3);
        var first = host.Capture();
        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "scheme-candy.png"));

        gameplay.UpdateColorScheme(lime);
        host.Step(3);
        var second = host.Capture();
        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "scheme-lime.png"));

        // The player: blue under Candy, orange under Lime.
        var p1 = PixelAt(first, camera, PlayerAt);
        var p2 = PixelAt(second, camera, PlayerAt);
        // Light and fog shift the exact colours, so the checks compare channels with a margin
        // instead of matching a scheme's colour value.
        Assert.True(p1.B > p1.R + 0.2f, $"Candy player {p1}");
        Assert.True(p2.R > p2.B + 0.3f, $"Lime player {p2}");
        // Painted humans: pink, then green.
        var b1 = PixelAt(first, camera, PaintedBotAt);
        var b2 = PixelAt(second, camera, PaintedBotAt);
        Assert.True(b1.R > b1.G + 0.3f && b1.B > b1.G, $"Candy painted human {b1}");
        // Red may equal green, so a yellowish green passes as well; only blue has to be clearly
        // lower.
        Assert.True(b2.G >= b2.R && b2.G > b2.B + 0.3f, $"Lime painted human {b2}");
        // Unpainted humans stay white in both.
        Assert.True(CapturedFrame.Distance(PixelAt(first, camera, BotAt), PixelAt(second, camera, BotAt)) < 0.06f);
        // The ground top takes each scheme's tone.
        Assert.True(CapturedFrame.Distance(PixelAt(first, camera, GroundAt), PixelAt(second, camera, GroundAt)) > 0.02f);

        // Catches a scheme that reaches only the sampled figures: a good part of the whole picture
        // has to change too.
        int changed = 0;
        for (int y = 0; y < first.Height; y += 4)
            for (int x = 0; x < first.Width; x += 4)
                if (CapturedFrame.Distance(first.GetPixel(x, y), second.GetPixel(x, y)) > 0.04f) changed++;
        // Every fourth pixel of every fourth row is looked at. A 720 by 1280 frame would give 180
        // * 320 = 57600 samples, of which more than 11520 must differ.
        int sampled = (first.Height / 4) * (first.Width / 4);
        Assert.True(changed > sampled / 5, $"only {changed} of {sampled} sampled pixels changed");
    }
}
