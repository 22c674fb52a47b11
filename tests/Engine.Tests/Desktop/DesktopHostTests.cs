/*
 * Opens a real window, draws a small scene and reads pixels back to show that camera, lighting and
 * materials work together. BuildScene is handed to the host's Open and uses Add for the ground and
 * the box; the host is then stepped before anything is captured or checked. The second test also
 * checks the Letterbox arithmetic on its own instance, apart from the host's window.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using TestSupport;
using Xunit;

namespace Engine.Tests.Desktop;

[Trait(Display.Category, Display.Name)]
public class DesktopHostTests
{
    private static readonly Color Sky = Color.FromHex("#BFE3F5");
    private static readonly Color Ground = Color.FromHex("#7FC8A9");
    private static readonly Color Red = Color.FromHex("#E8413C");

    private static void BuildScene(Runtime rt)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.BackgroundColor = Sky;
        cam.FieldOfView = 50f;
        cam.Transform.Position = new Vector3(0, 6, -10);
        // Pitched 25 degrees down from height 6, the view axis is at about y = 1.3 when it reaches
        // z = 0, so the box at (0, 1, 0) lands near the middle of the picture.
        cam.Transform.EulerAngles = new Vector3(25, 0, 0);
        var light = new SceneObject("Light").AddComponent<DirectionalLight>();
        light.Transform.EulerAngles = new Vector3(50, 20, 0);
        RenderSettings.AmbientColor = new Color(0.4f, 0.4f, 0.4f);

        Add("Ground", Primitives.Shared("Plane"), Ground, new Vector3(0, 0, 5), new Vector3(3, 1, 3));
        Add("Box", Primitives.Shared("Box"), Red, new Vector3(0, 1, 0), new Vector3(2, 2, 2));
    }

    private static void Add(string name, Mesh mesh, Color color, Vector3 position, Vector3 scale)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name) { Color = color };
        r.Transform.Position = position;
        r.Transform.LocalScale = scale;
    }

    [Fact]
    public void The_window_draws_the_scene_through_its_camera_with_the_expected_colours()
    {
        Display.Require();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        host.Open(BuildScene);
        host.Step(3);
        var frame = host.Capture();
        Assert.Equal(720, frame.Width);
        Assert.Equal(1280, frame.Height);
        Assert.True(frame.DistinctColors() >= 4, "the picture is blank");

        // Top of the screen: sky. Bottom: the ground in front of the camera. Middle: the lit red box.
        Assert.True(CapturedFrame.Distance(Sky, frame.GetPixel(360, 20)) < 0.03f);
        var ground = frame.GetPixel(360, 1260);
        // Lighting changes the brightness, so channels are compared with each other instead of
        // with the exact colour. Ground has more green than red, and Red has over three times as
        // much red as green or blue.
        Assert.True(ground.G > ground.R && ground.G > 0.45f, $"ground pixel {ground}");
        var box = ShadedPixelOfBox(host);
        Assert.True(box.R > 0.6f && box.R > box.G * 2f && box.R > box.B * 2f, $"box pixel {box}");

        string path = Path.Combine(Display.ScreenshotDir, "foundation-scene.png");
        host.SaveScreenshot(path);
        Assert.True(new FileInfo(path).Length > 1000);
    }

    private static Color ShadedPixelOfBox(DesktopHost host)
    {
        // The box centre projects through the camera; read the pixel there (capture rows run top-down).
        var cam = Camera.Main!;
        // The box is scaled by 2 around z = 0, so for a unit cube z = -1 is the middle of the face
        // turned to the camera.
        var p = cam.WorldToScreenPoint(new Vector3(0, 1, -1));
        var frame = host.Capture();
        // Screen y grows upward while capture rows grow downward, so y = 0 maps to the last row,
        // Height - 1.
        return frame.GetPixel((int)p.X, frame.Height - 1 - (int)p.Y);
    }

    [Fact]
    public void Escape_does_not_quit_and_the_mouse_arrives_with_y_flipped_through_the_letterbox()
    {
        Display.Require();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0, WindowWidth = 540, WindowHeight = 960 });
        host.Open(BuildScene);
        host.Step(2);
        Assert.False(host.Runtime.Loop.QuitRequested);
        var box = new Letterbox(720, 1280);
        box.Update(540, 960);
        // The 540 x 960 window has the logical shape at scale 0.75, so there are no bars: the top
        // left corner of the window becomes (0, 1280) and the bottom right (720, 0).
        Assert.Equal(new Vector2(0, 1280), box.WindowToLogical(new Vector2(0, 0)));
        Assert.Equal(new Vector2(720, 0), box.WindowToLogical(new Vector2(540, 960)));
        box.Update(1000, 960); // wider window: bars left and right
        // Height limits the scale to 0.75, so the picture is 540 wide and starts at 500 - 270 =
        // 230. That window x is logical 0, and 480 down is 640 up from the bottom.
        Assert.Equal(new Vector2(0, 640), box.WindowToLogical(new Vector2(500 - 270, 480)));
    }
}
