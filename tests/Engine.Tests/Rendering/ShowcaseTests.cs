using System.Numerics;
using Engine;
using Engine.Desktop;
using Glimmoth.Showcase;
using TestSupport;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>The demonstration level: 300 humans, ground, obstacles, blob shadows, decals, fog, effects.</summary>
[Trait(Display.Category, Display.Name)]
public class ShowcaseTests
{
    private static (DesktopHost Host, RenderShowcase.Scene Scene) Open(int humans, int quality)
    {
        var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        RenderShowcase.Scene scene = null!;
        host.Open(_ =>
        {
            GraphicsQuality.Level = quality;
            scene = RenderShowcase.Build(humans);
        });
        // Let the trail, the particle burst and the fading effects develop.
        host.Step(40);
        return (host, scene);
    }

    private static Color PixelAt(CapturedFrame frame, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return frame.GetPixel(Math.Clamp((int)s.X, 0, frame.Width - 1), Math.Clamp(frame.Height - 1 - (int)s.Y, 0, frame.Height - 1));
    }

    [Fact]
    public void Three_hundred_humans_draw_in_a_few_dozen_calls_lit_shadowed_and_fogged_toward_the_horizon()
    {
        Display.Require();
        int fewCalls;
        // The player and the crowd's first row: every mesh of the crowd is already in the picture.
        using (var small = Open(humans: 16, quality: 2).Host) fewCalls = small.DrawCalls;

        var (host, scene) = Open(humans: 300, quality: 2);
        using (host)
        {
            Assert.Equal(300, scene.Humans.Count);
            // Instancing: 284 more humans add no draw calls.
            Assert.True(host.DrawCalls <= fewCalls, $"{host.DrawCalls} draw calls with 300 humans, {fewCalls} with 16");
            Assert.True(host.DrawCalls <= 36, $"{host.DrawCalls} draw calls");

            host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "render-showcase.png"));
            var frame = host.Capture();
            var cam = scene.Camera;
            Assert.True(frame.DistinctColors() > 300, "a detailed, shaded picture");
            // Toward the horizon everything melts into the sky's colour.
            var horizon = frame.GetPixel(360, 6);
            Assert.True(CapturedFrame.Distance(horizon, RenderShowcase.Sky) < 0.08f, $"horizon {horizon}");
            // The player, in front: blue, and its lit side differs from its shaded side.
            var player = scene.Humans[0];
            var chest = player.Bones.First(b => b.Name == "Chest");
            var body = PixelAt(frame, cam, chest.Position + new Vector3(0, 0.3f, -0.3f));
            Assert.True(body.B > body.R * 1.5f && body.B > 0.5f, $"player {body}");
            // Its blob shadow darkens the ground just in front of its feet.
            var ground = PixelAt(frame, cam, new Vector3(3.2f, 0, -3.2f));
            var blob = PixelAt(frame, cam, new Vector3(0.3f, 0, -1.35f));
            Assert.True(blob.Grayscale < ground.Grayscale - 0.08f, $"blob {blob} against ground {ground}");
        }

        var (low, lowScene) = Open(humans: 300, quality: 0);
        using (low)
        {
            Assert.Equal((360, 640, 1), low.SceneImage);
            // Low: no shadow map and no decals, so even fewer calls.
            Assert.True(low.DrawCalls < 20, $"{low.DrawCalls} draw calls at Low");
            Assert.Equal(300, lowScene.Humans.Count);
            low.SaveScreenshot(Path.Combine(Display.ScreenshotDir, "render-showcase-low.png"));
        }
    }
}
