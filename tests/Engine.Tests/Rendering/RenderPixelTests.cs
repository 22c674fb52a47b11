/*
 * Draws small scenes in a real window and checks the pixels that come out. A test passes a build
 * action to Open, which runs it once the window exists, then advances frames with Step and reads
 * the picture with Capture. PixelAt links the two sides by sending a world point through the
 * camera's own mapping, so a wrong mapping fails these tests as surely as wrong drawing. Changes
 * to materials, lights or quality show only after another Step, so a fresh capture must follow
 * one. Quality is static, which is why Open sets it for each scene.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;
using TestSupport;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Drawing tests: frames are drawn under a display (Xvfb in CI) and their pixels checked.</summary>
[Trait(Display.Category, Display.Name)]
public class RenderPixelTests
{
    /// <summary>
    /// Mid grey differs from the black and white used by the tests, and Blurred counts it as the
    /// light side of an edge.
    /// </summary>
    private static readonly Color Backdrop = Color.FromHex("#808080");

    /// <summary>
    /// The quality is set before the scene is built, so a level left by an earlier test cannot leak
    /// in. VSync and the frame cap are off to keep stepping fast. The caller owns the returned host
    /// and must dispose it.
    /// </summary>
    private static DesktopHost Open(Action build, int quality = 2)
    {
        var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        host.Open(_ =>
        {
            GraphicsQuality.Level = quality;
            build();
        });
        return host;
    }

    private static Camera MainCamera(Vector3 position, Vector3 euler, float fov = 50f)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.BackgroundColor = Backdrop;
        cam.FieldOfView = fov;
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
        return cam;
    }

    /// <summary>
    /// Returns the renderer so that a caller can go on to change it, as the decal test does.
    /// Without a scale the mesh keeps its own size.
    /// </summary>
    private static MeshRenderer Solid(string name, Mesh mesh, Material mat, Vector3 position, Vector3? scale = null, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        o.Transform.Position = position;
        o.Transform.LocalScale = scale ?? Vector3.One;
        return r;
    }

    private static DirectionalLight Sun(Vector3 euler)
    {
        var l = new SceneObject("Sun").AddComponent<DirectionalLight>();
        l.Transform.EulerAngles = euler;
        l.Intensity = 0.7f;
        return l;
    }

    /// <summary>The pixel a world point is drawn at, found through the camera's mapping (bottom-left origin).</summary>
    private static Color PixelAt(CapturedFrame frame, Camera cam, Vector3 world)
    {
        // The mapping counts y from the bottom while image rows count from the top, so y is
        // flipped: in a picture 1280 high, y = 639.5 becomes row 1279 - 639 = 640. A point outside
        // the picture reads the nearest border pixel instead of failing, so callers must choose
        // points that are on screen.
        var s = cam.WorldToScreenPoint(world);
        int x = (int)MathF.Floor(s.X), yTop = frame.Height - 1 - (int)MathF.Floor(s.Y);
        return frame.GetPixel(Math.Clamp(x, 0, frame.Width - 1), Math.Clamp(yTop, 0, frame.Height - 1));
    }

    /// <summary>
    /// Ratios between channels decide the hue, so shading may darken a surface as long as its main
    /// channel stays above 0.35.
    /// </summary>
    private static bool Reddish(Color c) => c.R > 0.35f && c.R > c.G * 2f && c.R > c.B * 2f;
    private static bool Bluish(Color c) => c.B > 0.35f && c.B > c.R * 2f && c.B > c.G * 2f;

    [Fact]
    public void A_red_shared_material_turns_blue_on_every_renderer_after_one_write()
    {
        Display.Require();
        Camera cam = null!;
        var shared = new Material("Bot") { Color = Color.FromHex("#E02020") };
        var own = new Material("Other") { Color = Color.FromHex("#E02020") };
        var positions = new[] { new Vector3(-3, 1, 0), new Vector3(0, 1, 2), new Vector3(3, 1, 0) };
        // The control box has the same starting colour but its own material, which shows that the
        // later write does not spread through equal colours.
        var control = new Vector3(0, 1, -3);
        using var host = Open(() =>
        {
            cam = MainCamera(new Vector3(0, 6, -12), new Vector3(20, 0, 0));
            Sun(new Vector3(50, 30, 0));
            foreach (var p in positions) Solid("Shared", Primitives.Shared("Box"), shared, p, Vector3.One * 1.5f);
            Solid("Own", Primitives.Shared("Box"), own, control, Vector3.One * 1.5f);
        });
        host.Step(2);
        var before = host.Capture();
        // The boxes are 1.5 wide, so 0.75 toward the camera is the middle of the front face rather
        // than a point buried inside.
        Assert.All(positions, p => Assert.True(Reddish(PixelAt(before, cam, p - new Vector3(0, 0, 0.75f))), $"before: {PixelAt(before, cam, p)}"));

        // No renderer is touched here; the next frame has to pick the colour up from the shared
        // material.
        shared.Color = Color.FromHex("#2040E0");
        host.Step();
        var after = host.Capture();
        Assert.All(positions, p => Assert.True(Bluish(PixelAt(after, cam, p - new Vector3(0, 0, 0.75f))), $"after: {PixelAt(after, cam, p)}"));
        Assert.True(Reddish(PixelAt(after, cam, control - new Vector3(0, 0, 0.75f))), "a material of its own stays red");
        // Instanced: four boxes of one mesh and family are one draw call whatever their materials.
        Assert.True(host.DrawCalls <= 3, $"{host.DrawCalls} draw calls");
    }

    [Fact]
    public void Fog_pulls_far_surfaces_toward_the_fog_colour_linearly_with_distance()
    {
        Display.Require();
        Camera cam = null!;
        var fog = Color.FromHex("#D070F0");
        var white = new Material("White", "Unlit") { Color = Color.White };
        // Spheres have radius 0.5 before scaling, so the points facing the camera lie at depths
        // 7.5, 27 and 64. Against fog from 10 to 50 these fall before the start, inside the range
        // and past the end.
        var near = new Vector3(0, -1.2f, 8);
        var mid = new Vector3(0, 0, 30);
        var far = new Vector3(0, 12, 70);
        using var host = Open(() =>
        {
            cam = MainCamera(Vector3.Zero, Vector3.Zero, fov: 30f);
            RenderSettings.Fog = true;
            RenderSettings.FogColor = fog;
            RenderSettings.FogStart = 10f;
            RenderSettings.FogEnd = 50f;
            // One above the other in the portrait picture, each at its own distance.
            Solid("Near", Primitives.Shared("Sphere"), white, near, Vector3.One);
            Solid("Mid", Primitives.Shared("Sphere"), white, mid, Vector3.One * 6f);
            Solid("Far", Primitives.Shared("Sphere"), white, far, Vector3.One * 12f);
        });
        host.Step(2);
        var frame = host.Capture();
        // The material is unlit white, so any departure from white here could come only from fog,
        // and 7.5 is still short of the start.
        var cNear = PixelAt(frame, cam, near + new Vector3(0, 0, -0.5f));
        var cMid = PixelAt(frame, cam, mid + new Vector3(0, 0, -3f));
        var cFar = PixelAt(frame, cam, far + new Vector3(0, 0, -6f));
        Assert.True(CapturedFrame.Distance(cNear, Color.White) < 0.03f, $"near {cNear}");
        // The middle one's facing point is 27 away: (27 − 10) / 40 of the way to the fog colour.
        var expectMid = Color.Lerp(Color.White, fog, (27f - 10f) / 40f);
        Assert.True(CapturedFrame.Distance(cMid, expectMid) < 0.05f, $"mid {cMid}, expected {expectMid}");
        Assert.True(CapturedFrame.Distance(cFar, fog) < 0.03f, $"far {cFar}");
        // The far sphere was fully fogged, so its return to white shows that the switch takes
        // effect on the next frame.
        RenderSettings.Fog = false;
        host.Step();
        Assert.True(CapturedFrame.Distance(PixelAt(host.Capture(), cam, far + new Vector3(0, 0, -6f)), Color.White) < 0.03f);
    }

    [Fact]
    public void A_camera_draws_its_layers_into_a_render_texture_and_the_screen_camera_skips_them()
    {
        Display.Require();
        Camera main = null!, side = null!;
        var rt = new RenderTexture(160, 120, 16, "Chests") { MsaaSamples = 4 };
        int hooks = 0;
        using var host = Open(() =>
        {
            main = MainCamera(new Vector3(0, 2, -8), new Vector3(10, 0, 0));
            // The two masks are complements: this camera sees every layer except 8, and the side
            // camera sees layer 8 alone.
            main.CullingMask = ~(1 << 8);
            Solid("Box", Primitives.Shared("Box"), new Material("Red", "Unlit") { Color = Color.Red }, new Vector3(0, 1, 0), Vector3.One * 2f);
            side = new SceneObject("UI 3D Camera").AddComponent<Camera>();
            side.TargetTexture = rt;
            side.CullingMask = 1 << 8;
            side.Depth = -1;
            side.BackgroundColor = Color.FromHex("#102030");
            side.Transform.Position = new Vector3(50, 0, -5);
            side.BeforeRender += _ => hooks++;
            Solid("Chest", Primitives.Shared("Sphere"), new Material("Green", "Unlit") { Color = Color.Green }, new Vector3(50, 0, 0), Vector3.One * 2f, layer: 8);
            // A copy of the chest where the screen camera looks, on the UI layer: the screen must not show it.
            Solid("Hidden", Primitives.Shared("Sphere"), new Material("Green2", "Unlit") { Color = Color.Green }, new Vector3(0, 1, -2), Vector3.One, layer: 8);
        });
        host.Step(3);
        // The hook runs once per frame for its camera, so three steps give three calls.
        Assert.Equal(3, hooks);
        var image = host.Capture(rt)!;
        Assert.Equal((160, 120), (image.Width, image.Height));
        // The side camera at z = -5 looks straight at the chest, which therefore covers the centre
        // of the 160 by 120 image, while the corner shows the background.
        Assert.True(CapturedFrame.Distance(image.GetPixel(80, 60), Color.Green) < 0.02f, $"centre {image.GetPixel(80, 60)}");
        Assert.True(CapturedFrame.Distance(image.GetPixel(2, 2), side.BackgroundColor) < 0.02f);
        // The sphere is round in the picture: its top edge sits where the camera's mapping puts it.
        var top = side.WorldToScreenPoint(new Vector3(50, 0.98f, -0.2f));
        // The point (0.98, -0.2) in y and z is where a sight line from 5 units away touches a
        // sphere of radius 1: 1 / 5 = 0.2 and sqrt(1 - 0.04) is about 0.98. Rows count downward,
        // so + 2 is just inside the outline and - 6 is clearly outside it.
        Assert.True(CapturedFrame.Distance(image.GetPixel((int)top.X, 119 - (int)top.Y + 2), Color.Green) < 0.05f);
        Assert.True(CapturedFrame.Distance(image.GetPixel((int)top.X, 119 - (int)top.Y - 6), side.BackgroundColor) < 0.05f);
        var screen = host.Capture();
        // This is the front face of the red box, and the hidden sphere lies on the line of sight
        // to it, so drawing layer 8 here would turn the pixel green.
        Assert.True(Reddish(PixelAt(screen, main, new Vector3(0, 1, -1))), "the hidden sphere is culled from the screen camera");

        // Once released, the texture has no image to read, and Capture answers null even though
        // the side camera still targets it during this step.
        rt.Release();
        host.Step();
        Assert.Null(host.Capture(rt));
    }

    [Fact]
    public void A_camera_hook_can_copy_a_reduced_image_of_the_main_camera_onto_the_screen()
    {
        Display.Require();
        Camera main = null!;
        // A quarter of 720 by 1280 on each side, which keeps the aspect and lets the copy fill the
        // screen undistorted.
        var rt = new RenderTexture(180, 320, 24, "Main Camera RT");
        using var host = Open(() =>
        {
            main = MainCamera(new Vector3(0, 2, -8), new Vector3(10, 0, 0));
            main.TargetTexture = rt;
            Solid("Box", Primitives.Shared("Box"), new Material("Red", "Unlit") { Color = Color.Red }, new Vector3(0, 1, 0), Vector3.One * 2f);
            var copier = new SceneObject("Image Effects").AddComponent<Camera>();
            // This camera sees no layers and clears nothing, so its only effect is the copy made
            // in its hook.
            copier.CullingMask = 0;
            copier.Clear = CameraClear.Nothing;
            copier.Depth = 1;
            copier.BeforeRender += _ => Graphics.Blit(rt);
        });
        host.Step(2);
        var screen = host.Capture();
        // The main camera draws at a quarter of the screen's size; the copy fills the screen with it.
        main.TargetTexture = null; // map through the screen's size, as the copy shows it
        Assert.True(Reddish(PixelAt(screen, main, new Vector3(0, 1, -1))));
        // The corner carries the main camera's background, which shows that the copy reaches the
        // edges of the screen.
        Assert.True(CapturedFrame.Distance(screen.GetPixel(5, 5), Backdrop) < 0.02f);
    }

    [Fact]
    public void Low_quality_draws_the_3D_image_at_half_resolution_while_the_UI_stays_sharp()
    {
        Display.Require();
        using var host = Open(() =>
        {
            MainCamera(new Vector3(0, 0, -10), Vector3.Zero);
            // A black panel facing the camera square on: its left edge is a vertical line on screen.
            Solid("Panel", Primitives.Quad(3.3f, 6f), new Material("Black", "Unlit") { Color = Color.Black }, new Vector3(0.05f, 0, 0));
        }, quality: 0);
        // A 2D overlay drawn where UI draws: after the scene, into the same logical screen.
        host.Runtime.Loop.AddHook(FramePhase.Render, () => Raylib_cs.Raylib.DrawRectangle(101, 101, 200, 200, Raylib_cs.Color.White), RenderOrder.Ui);
        host.Step(2);
        // Low renders at a scale of 0.5, so 720 by 1280 becomes 360 by 640, with a single sample
        // per pixel.
        Assert.Equal((360, 640, 1), host.SceneImage);
        var low = host.Capture();
        // The middle row crosses the panel. At distance 10 a 50 degree view gives about 137 pixels
        // per unit, so the left edge at x = 0.05 - 1.65 = -1.6 falls near 360 - 220 = 140, and the
        // top at y = 3 near row 228.
        int row = 640;
        // The panel's left edge is at x ≈ 140; the overlay's edges at x = 101 and 301, on row 200 (above the panel).
        Assert.True(Blurred(low, row, 100, 200) >= 2, $"3D edge at Low: {Blurred(low, row, 100, 200)} soft pixels");
        // The overlay must have no soft pixels at all. Its edges sit at odd positions, which a
        // half-size image could not hit exactly, so drawing it with the scene would show up here.
        Assert.Equal(0, Blurred(low, 200, 60, 150));
        Assert.Equal(0, Blurred(low, 200, 250, 350));

        GraphicsQuality.Level = 2;
        host.Step();
        // The sample count is capped by what the machine offers, so hardware with fewer than 4
        // samples still passes.
        var (w, h, samples) = host.SceneImage;
        Assert.Equal((720, 1280), (w, h));
        Assert.Equal(Math.Min(4, host.MaxSamples), samples);
        // The edge falls part way across a pixel, so multisampling may leave that one pixel in
        // between.
        Assert.True(Blurred(host.Capture(), row, 100, 200) <= 1, "full resolution keeps the edge to one pixel");
    }

    /// <summary>Pixels of a row between x0 and x1 that are neither the light nor the dark side of an edge.</summary>
    private static int Blurred(CapturedFrame f, int yTop, int x0, int x1)
    {
        int n = 0;
        // The range includes x0 and excludes x1.
        for (int x = x0; x < x1; x++)
        {
            var c = f.GetPixel(x, yTop);
            float g = (c.R + c.G + c.B) / 3f;
            // Light means the grey backdrop or near white, dark means near black. A half-and-half
            // mix of backdrop and black has a mean of about 0.25, fits neither and is counted.
            bool light = CapturedFrame.Distance(c, Backdrop) < 0.03f || g > 0.97f, dark = g < 0.03f;
            if (!light && !dark) n++;
        }
        return n;
    }

    [Fact]
    public void Screen_points_from_the_camera_mapping_land_on_what_is_drawn_there()
    {
        Display.Require();
        Camera cam = null!;
        var marks = new (Vector3 At, Color Color)[]
        {
            (new Vector3(-4, 0.5f, 3), Color.FromHex("#FF0000")),
            (new Vector3(3, 2.5f, 6), Color.FromHex("#00FF00")),
            (new Vector3(0, 0.3f, -2), Color.FromHex("#0000FF")),
            (new Vector3(2, 4f, 12), Color.FromHex("#FFFF00")),
        };
        using var host = Open(() =>
        {
            cam = MainCamera(new Vector3(1, 7, -9), new Vector3(28, -8, 0), fov: 60f);
            foreach (var (at, color) in marks)
                Solid("Mark", Primitives.Shared("Sphere"), new Material("m", "Unlit") { Color = color }, at, Vector3.One * 0.6f);
        });
        host.Step(2);
        var frame = host.Capture();
        foreach (var (at, color) in marks)
        {
            var sp = cam.WorldToScreenPoint(at);
            // A positive Z means the point is in front of the camera; without that check, a point
            // behind it could still map to plausible screen coordinates.
            Assert.True(sp.X is > 0 and < 720 && sp.Y is > 0 and < 1280 && sp.Z > 0, $"{at} is on screen at {sp}");
            // The marks have radius 0.3, so 0.29 toward the camera stays just under the visible
            // surface. The shift runs along the line of sight, so it leads to the same pixel as
            // the centre.
            var toCam = Vector3.Normalize(cam.Transform.Position - at) * 0.29f;
            Assert.True(CapturedFrame.Distance(PixelAt(frame, cam, at + toCam), color) < 0.02f, $"{at}: {PixelAt(frame, cam, at)}");
        }
        // The blue mark is near the camera and low: it shows in the lower half (bottom-left origin, y up).
        Assert.True(cam.WorldToScreenPoint(marks[2].At).Y < 640);
        Assert.True(cam.WorldToScreenPoint(marks[3].At).Y > cam.WorldToScreenPoint(marks[2].At).Y);
    }

    [Fact]
    public void The_light_casts_soft_shadows_only_while_shadows_are_on_and_the_quality_has_a_shadow_map()
    {
        Display.Require();
        Camera cam = null!;
        DirectionalLight sun = null!;
        var ground = new Material("Ground") { Color = Color.FromHex("#E8E8E8") };
        using var host = Open(() =>
        {
            cam = MainCamera(new Vector3(0, 8, -10), new Vector3(35, 0, 0));
            sun = Sun(new Vector3(60, 90, 0));
            Solid("Ground", Primitives.Plane(30, 30), ground, Vector3.Zero);
            Solid("Tower", Primitives.Shared("Box"), new Material("Tower") { Color = Color.FromHex("#4060C0") }, new Vector3(0, 1.5f, 0), new Vector3(1.5f, 3f, 1.5f));
        });
        // The light shines down 60° toward +x: the tower's shadow lies on the ground to its right.
        var shade = new Vector3(1.6f, 0, 0);
        // The tower is 3 high and the light falls at 60 degrees, so the shadow reaches 3 / tan 60
        // = 1.73 past the face at x = 0.75, to about 2.48. The shaded point at 1.6 is well inside
        // it, and this one, 3 units nearer the camera, is well outside.
        var open = new Vector3(1.6f, 0, -3f);
        // Draws one frame with the current settings and returns how much darker the shaded point
        // is than the open one. Both lie on the same ground in the same frame, so overall
        // brightness largely cancels and no shadow gives about 0.
        float Dark()
        {
            host.Step();
            var f = host.Capture();
            return PixelAt(f, cam, open).Grayscale - PixelAt(f, cam, shade).Grayscale;
        }
        // The light's Shadows has not been set yet, so this first reading relies on soft shadows
        // being its starting value.
        float soft = Dark();
        sun.Shadows = LightShadows.None;
        float none = Dark();
        sun.Shadows = LightShadows.Hard;
        float hard = Dark();
        // Shadows go back on before the quality drops, so their absence at Low can be put down
        // only to the quality level.
        sun.Shadows = LightShadows.Soft;
        GraphicsQuality.Level = 0;
        float low = Dark();
        Assert.True(soft > 0.15f, $"soft shadow darkens by {soft}");
        Assert.True(hard > 0.15f, $"hard shadow darkens by {hard}");
        Assert.True(MathF.Abs(none) < 0.02f, $"no shadow: {none}");
        Assert.True(MathF.Abs(low) < 0.02f, $"Low quality: {low}");
    }

    [Fact]
    public void Decals_take_their_colour_alpha_and_atlas_cell_from_their_property_block_and_Low_skips_them()
    {
        Display.Require();
        Camera cam = null!;
        // Smoothing is off so that the white cell and the clear cell do not bleed into each other
        // when the texture is stretched over the decal.
        var atlas = new Texture("atlas", 2, 1) { Smooth = false };
        atlas.SetPixel(0, 0, Color.White);
        atlas.SetPixel(1, 0, Color.Clear);
        var block = new MaterialPropertyBlock();
        var magenta = Color.FromHex("#FF00FF");
        using var host = Open(() =>
        {
            cam = MainCamera(new Vector3(0, 6, -4), new Vector3(55, 0, 0));
            Solid("Ground", Primitives.Plane(20, 20), new Material("Ground", "Unlit") { Color = Color.White }, Vector3.Zero);
            // The small height keeps the decal from sharing a depth with the ground.
            var decal = Solid("Decal", Primitives.Plane(2, 2), new Material("Decal", "Decal") { MainTexture = atlas }, new Vector3(0, 0.01f, 0));
            decal.CastShadows = false;
            block.SetColor(ShaderProperties.Color, magenta.WithAlpha(0.5f));
            // The vector holds the scale in its first two values and the offset in the last two:
            // half the width from offset 0 selects the white cell, and offset 0.5 selects the
            // clear one.
            block.SetVector(ShaderProperties.TextureST, new Vector4(0.5f, 1, 0, 0));
            decal.SetPropertyBlock(block);
        });
        host.Step(2);
        var c = PixelAt(host.Capture(), cam, Vector3.Zero);
        // Half of an unlit-looking magenta over white (the decal is shaded by ambient alone here: no light).
        Assert.True(c.R > 0.55f && c.B > 0.55f && c.G < 0.75f && c.G > 0.25f, $"half-see-through decal {c}");
        // The block is changed in place and not handed to the renderer again, so the next frame
        // must read its current values.
        block.SetVector(ShaderProperties.TextureST, new Vector4(0.5f, 1, 0.5f, 0)); // the empty cell
        host.Step();
        Assert.True(CapturedFrame.Distance(PixelAt(host.Capture(), cam, Vector3.Zero), Color.White) < 0.02f);
        // The visible cell is restored first; otherwise the white ground at Low would prove
        // nothing about decals being skipped.
        block.SetVector(ShaderProperties.TextureST, new Vector4(0.5f, 1, 0, 0));
        GraphicsQuality.Level = 0;
        host.Step();
        Assert.True(CapturedFrame.Distance(PixelAt(host.Capture(), cam, Vector3.Zero), Color.White) < 0.02f, "no decals at Low");
    }

    [Fact]
    public void Particles_blob_shadows_and_skinned_parts_on_their_bones_are_drawn()
    {
        Display.Require();
        Camera cam = null!;
        Transform arm = null!;
        using var host = Open(() =>
        {
            cam = MainCamera(new Vector3(0, 5, -10), new Vector3(20, 0, 0));
            Solid("Ground", Primitives.Plane(40, 40), new Material("Ground", "Unlit") { Color = Color.White }, Vector3.Zero);
            var fx = new SceneObject("Burst");
            fx.Transform.Position = new Vector3(-3, 2, 0);
            var e = fx.AddComponent<ParticleEmitter>();
            e.Bursts.Add(new ParticleBurst(0, 60));
            // With no steady emission and no speed, the particles stay within 0.3 of their origin,
            // and the lifetime of 5 seconds outlasts the two steps before the capture.
            e.EmissionRate = 0;
            e.StartSpeed = new FloatRange(0f);
            e.StartSize = new FloatRange(1.2f);
            e.StartLifetime = new FloatRange(5f);
            e.ShapeRadius = 0.3f;
            e.StartColor = Color.FromHex("#FFD000");
            var human = new SceneObject("Human");
            human.Transform.Position = new Vector3(3, 0, 0);
            human.AddComponent<BlobShadow>().Opacity = 0.6f;
            arm = new SceneObject("Arm", human.Transform).Transform;
            arm.LocalPosition = new Vector3(0, 2, 0);
            var skin = human.AddComponent<SkinnedMeshRenderer>();
            skin.SharedMaterial = new Material("Skin", "Unlit") { Color = Color.Blue };
            // The part is tied to the arm with an identity offset, so its sphere is centred on the
            // bone at world position (3, 2, 0).
            skin.AddPart(Primitives.Shared("Sphere"), arm, Matrix4x4.Identity);
        });
        host.Step(2);
        var f = host.Capture();
        var burst = PixelAt(f, cam, new Vector3(-3, 2, -0.6f));
        Assert.True(burst.R > 0.8f && burst.G > 0.6f && burst.B < 0.4f, $"particles {burst}");
        var blob = PixelAt(f, cam, new Vector3(3, 0, -0.2f));
        Assert.True(blob.Grayscale < 0.85f, $"blob shadow {blob}");
        // Three units nearer the camera the ground is still white, so the darkening is confined to
        // the area around the feet.
        Assert.True(PixelAt(f, cam, new Vector3(3, 0, -3)).Grayscale > 0.97f);
        Assert.True(Bluish(PixelAt(f, cam, new Vector3(3, 2, -0.45f))));
        // The position is relative to the human at x = 3, so the bone moves to (1.5, 3, 0) in the
        // world. The old place is checked too, in case the part were drawn twice.
        arm.LocalPosition = new Vector3(-1.5f, 3, 0);
        host.Step();
        f = host.Capture();
        Assert.True(Bluish(PixelAt(f, cam, new Vector3(1.5f, 3, -0.45f))), "the part follows its bone");
        Assert.False(Bluish(PixelAt(f, cam, new Vector3(3, 2, -0.45f))));
        // The renderer's switch hides the whole character.
        arm.SceneObject.Transform.Parent!.SceneObject.GetComponent<SkinnedMeshRenderer>()!.Enabled = false;
        host.Step();
        Assert.False(Bluish(PixelAt(host.Capture(), cam, new Vector3(1.5f, 3, -0.45f))));
    }

    [Fact]
    public void Cameras_and_the_screen_save_as_PNG_shaders_warm_up_and_the_frame_rate_is_measured()
    {
        Display.Require();
        Camera cam = null!;
        using var host = Open(() =>
        {
            cam = MainCamera(new Vector3(0, 2, -6), new Vector3(10, 0, 0));
            Solid("Box", Primitives.Shared("Box"), new Material("Red") { Color = Color.Red }, new Vector3(0, 1, 0));
        });
        // Declared after the host, so the folder is disposed of before the window closes.
        using var dir = new TempDir();
        string shot = Path.Combine(dir.Path, "shot.png"), camShot = Path.Combine(dir.Path, "cam.png");
        host.Step(2);
        Assert.True(Graphics.SaveScreenshot(shot));
        Assert.True(Graphics.SaveCameraImage(cam, 200, 100, camShot));
        // The files are loaded back to check their real sizes: the screenshot has the size of the
        // screen, the camera image the size that was asked for.
        foreach (var (path, w, h) in new[] { (shot, 720, 1280), (camShot, 200, 100) })
        {
            var img = Raylib_cs.Raylib.LoadImage(path);
            Assert.Equal((w, h), (img.Width, img.Height));
            // The image lives in native memory, which the garbage collector does not free.
            Raylib_cs.Raylib.UnloadImage(img);
        }
        // Saving an image must leave the camera drawing to the screen, as it was before.
        Assert.Null(cam.TargetTexture);

        var all = ShaderCollection.AllFamilies();
        all.WarmUp();
        Assert.True(host.Drawer.ProgramCount >= 8, $"{host.Drawer.ProgramCount} programs");

        // The frame rate reads 0 until it has been measured, so frames are stepped until a value
        // appears, for 10 seconds at the longest.
        var sw = Stopwatch.StartNew();
        while (Graphics.FramesPerSecond <= 0 && sw.Elapsed.TotalSeconds < 10) host.Step();
        Assert.True(Graphics.FramesPerSecond > 0);
        Assert.True(Graphics.DrawCalls > 0);

        // A frame-rate target holds the window back: 12 frames at 20 per second take over half a second.
        GraphicsQuality.TargetFrameRate = 20;
        // One frame passes under the new target before timing starts, so the change itself is not
        // measured.
        host.Step();
        sw.Restart();
        host.Step(12);
        // Twelve frames at 20 per second take 0.6 s, and the lower limit of 0.5 leaves room for
        // timer error.
        Assert.True(sw.Elapsed.TotalSeconds > 0.5, $"{sw.Elapsed.TotalSeconds:0.00} s");
    }
}
