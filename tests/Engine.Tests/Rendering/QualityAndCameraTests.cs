/*
 * Checks the quality levels, the camera's coordinate mappings, render texture state and fog
 * arithmetic without drawing anything. Each test opens a HeadlessHost first, because cameras are
 * scene objects and the expected pixel sizes come from its 720 by 1280 screen. MakeCamera gives
 * the camera tests a fixed 60 degree view, so that only position and rotation vary. Quality and
 * fog settings are static, so a test sets the values it depends on before reading results.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public class QualityAndCameraTests
{
    [Fact]
    public void Quality_levels_run_low_to_ultra_with_rising_costs_and_report_changes()
    {
        using var host = new HeadlessHost();
        Assert.Equal(new[] { "Low", "Medium", "High", "Ultra" }, GraphicsQuality.Names);
        var l = GraphicsQuality.Levels;
        // Neighbouring levels may tie, since the comparison only forbids a cost that falls as the
        // level rises.
        for (int i = 1; i < l.Count; i++)
        {
            Assert.True(l[i].AntiAliasing >= l[i - 1].AntiAliasing);
            Assert.True(l[i].ShadowResolution >= l[i - 1].ShadowResolution);
            Assert.True(l[i].RenderScale >= l[i - 1].RenderScale);
        }
        Assert.Equal(0.5f, l[0].RenderScale);
        Assert.Equal(0, l[0].ShadowResolution);
        Assert.False(l[0].Decals);
        Assert.True(l[3].Decals);
        Assert.Equal(0, l[0].CrowdDetail);

        int changes = 0;
        void OnChanged() => changes++;
        GraphicsQuality.Changed += OnChanged;
        try
        {
            // Three writes give two changes: the move to 0 counts only if the level was not 0
            // already, the repeated 0 reports nothing, and 9 is clamped to 3 and counts as the
            // second.
            GraphicsQuality.Level = 0;
            GraphicsQuality.Level = 0;
            GraphicsQuality.Level = 9;
            Assert.Equal(3, GraphicsQuality.Level);
            Assert.Equal("Ultra", GraphicsQuality.Current.Name);
            Assert.Equal(2, changes);
            Assert.Equal(1, GraphicsQuality.IndexOf("Medium"));
            // Only names are looked up, so a numeric string is not taken as an index and yields
            // -1.
            Assert.Equal(-1, GraphicsQuality.IndexOf("7"));
        }
        finally
        {
            // The event is static and outlives this test, so the handler must come off even when
            // an assertion fails.
            GraphicsQuality.Changed -= OnChanged;
        }
    }

    private static Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
        cam.FieldOfView = 60f;
        return cam;
    }

    [Fact]
    public void Screen_and_viewport_points_start_bottom_left_and_map_back_to_the_same_world_point()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(new Vector3(1, 5, -8), new Vector3(20, 10, 0));
        var ahead = cam.Transform.Position + cam.Transform.Forward * 10f;
        var centre = cam.WorldToScreenPoint(ahead);
        // A point straight ahead lands in the middle of 720 by 1280, and Z carries its distance
        // along the view direction, here 10.
        Assert.Equal(360f, centre.X, 2);
        Assert.Equal(640f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);

        var up = cam.WorldToViewportPoint(ahead + cam.Transform.Up);
        var right = cam.WorldToViewportPoint(ahead + cam.Transform.Right);
        Assert.True(up.Y > 0.5f && MathF.Abs(up.X - 0.5f) < 1e-3f, "up on screen is up in viewport y");
        Assert.True(right.X > 0.5f && MathF.Abs(right.Y - 0.5f) < 1e-3f, "right is right");

        foreach (var p in new[] { new Vector3(3, 0, 4), new Vector3(-2, 1, 10), new Vector3(0, 2, 0) })
        {
            // Z must be kept for the way back, because X and Y alone fix only a ray.
            var s = cam.WorldToScreenPoint(p);
            Assert.True(Vector3.Distance(p, cam.ScreenToWorldPoint(s)) < 1e-3f);
            var v = cam.WorldToViewportPoint(p);
            Assert.True(Vector3.Distance(p, cam.ViewportToWorldPoint(v)) < 1e-3f);
            var (origin, dir) = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            // The ray has no depth, so the point is projected onto it; the dot product is a
            // distance only while dir has unit length.
            var along = Vector3.Dot(p - origin, dir);
            Assert.True(Vector3.Distance(origin + dir * along, p) < 1e-3f);
        }
    }

    [Fact]
    public void A_target_texture_sets_the_camera_pixel_size_and_layers_filter_what_it_sees()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal((720, 1280), (cam.PixelWidth, cam.PixelHeight));
        cam.TargetTexture = new RenderTexture(256, 128, 16);
        Assert.Equal((256, 128), (cam.PixelWidth, cam.PixelHeight));
        // The aspect follows the texture, not the screen: 256 / 128 = 2.
        Assert.Equal(2f, cam.Aspect);
        Assert.Equal(16, cam.TargetTexture.DepthBits);
        // The mask holds one bit per layer, so 1 << 5 admits layer 5 alone and 0 admits none.
        cam.CullingMask = 1 << 5;
        Assert.True(cam.SeesLayer(5));
        Assert.False(cam.SeesLayer(0));
        cam.CullingMask = 0;
        Assert.False(cam.SeesLayer(5));
        var rt = cam.TargetTexture;
        // A sample count of 3 is not kept; it reads back as 4.
        rt.MsaaSamples = 3;
        Assert.Equal(4, rt.AntiAliasing);
        rt.Release();
        Assert.False(rt.IsCreated);
        rt.Create();
        Assert.True(rt.IsCreated);
    }

    [Fact]
    public void Fog_amount_is_linear_between_start_and_end_and_nothing_headless_draws()
    {
        using var host = new HeadlessHost();
        RenderSettings.Fog = true;
        RenderSettings.FogStart = 10;
        RenderSettings.FogEnd = 30;
        // The amount is clamped outside the range: 5 lies before the start and gives 0, 20 gives
        // (20 - 10) / (30 - 10) = 0.5, and 100 gives 1.
        Assert.Equal(0f, RenderSettings.FogAmount(5));
        Assert.Equal(0.5f, RenderSettings.FogAmount(20), 4);
        Assert.Equal(1f, RenderSettings.FogAmount(100));
        RenderSettings.Fog = false;
        Assert.Equal(0f, RenderSettings.FogAmount(100));
        Assert.False(Graphics.IsDrawing);
        // With nothing to capture, the call reports failure through its result instead of
        // throwing.
        Assert.False(Graphics.SaveScreenshot(Path.Combine(Path.GetTempPath(), "never.png")));
        var collection = ShaderCollection.AllFamilies();
        collection.WarmUp();
        Assert.True(collection.IsWarmedUp);
        // Warming up covers two variants per shader.
        Assert.Equal(collection.ShaderCount * 2, collection.VariantCount);
    }
}
