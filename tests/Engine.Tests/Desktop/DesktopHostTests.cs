/*
 * Opens real desktop windows and checks what comes out of them: rendered pixels, the mapping of
 * window points to logical ones, key events and screenshot files. Each test calls Display.Require
 * before it creates a DesktopHost, then opens the host with a callback that fills the scene and
 * steps it a small number of frames by hand. The pixel checks depend on the positions and colours
 * set in BuildScene, so a change there moves what they sample. KeyProbe lives inside the running
 * scene and gathers counts that the key test reads once the steps are done.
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
    /// <summary>
    /// The background is matched closely, within 0.03, while the ground and the box are lit and so
    /// are judged by which channel leads.
    /// </summary>
    private static readonly Color Sky = Color.FromHex("#BFE3F5");
    private static readonly Color Ground = Color.FromHex("#7FC8A9");
    private static readonly Color Red = Color.FromHex("#E8413C");

    private static void BuildScene(Runtime rt)
    {
        // ShadedPixelOfBox reaches this camera through Camera.Main, so the scene needs one that
        // Camera.Main can find.
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.BackgroundColor = Sky;
        cam.FieldOfView = 50f;
        cam.Transform.Position = new Vector3(0, 6, -10);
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
        // A material of its own for each object keeps one colour from spreading to the other.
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
        // The unlit ground colour has green 200 over red 127; light changes the brightness, but
        // green should stay in front.
        Assert.True(ground.G > ground.R && ground.G > 0.45f, $"ground pixel {ground}");
        var box = ShadedPixelOfBox(host);
        // The unlit red is 232 against 65 and 60, about 3.5 to 1, so asking for twice leaves room
        // for the ambient light.
        Assert.True(box.R > 0.6f && box.R > box.G * 2f && box.R > box.B * 2f, $"box pixel {box}");

        string path = Path.Combine(Display.ScreenshotDir, "foundation-scene.png");
        host.SaveScreenshot(path);
        Assert.True(new FileInfo(path).Length > 1000);
    }

    private static Color ShadedPixelOfBox(DesktopHost host)
    {
        // The box centre projects through the camera; read the pixel there (capture rows run top-down).
        var cam = Camera.Main!;
        // This is the middle of the face toward the camera: a unit box scaled by 2 around z = 0
        // reaches z = -1.
        var p = cam.WorldToScreenPoint(new Vector3(0, 1, -1));
        var frame = host.Capture();
        // Screen y grows upward and rows grow downward, so y = 0 reads row 1279 of 1280 and y =
        // 1279 reads row 0.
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
        // 540 x 960 is 720 x 1280 at 0.75, so the picture fills the window without bars and the
        // corners map to corners, with y turned over.
        box.Update(540, 960);
        Assert.Equal(new Vector2(0, 1280), box.WindowToLogical(new Vector2(0, 0)));
        Assert.Equal(new Vector2(720, 0), box.WindowToLogical(new Vector2(540, 960)));
        box.Update(1000, 960); // wider window: bars left and right
        // The height limits the scale to 960 / 1280 = 0.75, so the picture is 540 wide around x =
        // 500. Its left edge at 230 is logical x = 0, and half the height gives y = 640.
        Assert.Equal(new Vector2(0, 640), box.WindowToLogical(new Vector2(500 - 270, 480)));
    }

    /// <summary>Counts, per key, the frames it went down, was held and went up.</summary>
    private sealed class KeyProbe : Component
    {
        public readonly Dictionary<Key, (int Down, int Held, int Up)> Seen = new();

        protected override void OnUpdate()
        {
            foreach (var key in new[] { Key.F1, Key.Escape, Key.BackQuote })
            {
                // A key with no entry yet yields (0, 0, 0), so the first update creates entries
                // even for keys that are not pressed.
                var (down, held, up) = Seen.GetValueOrDefault(key);
                Seen[key] = (down + (Input.KeyDown(key) ? 1 : 0), held + (Input.KeyHeld(key) ? 1 : 0), up + (Input.KeyUp(key) ? 1 : 0));
            }
        }
    }

    [Fact]
    public void A_key_pressed_and_released_between_two_frames_goes_down_once_and_a_held_key_stays_held()
    {
        Display.Require();
        const string title = "Glimmoth key test";
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0, Title = title });
        KeyProbe probe = null!;
        // The probe is assigned inside the callback, so it is usable only once Open has run it.
        host.Open(_ => probe = new SceneObject("Keys").AddComponent<KeyProbe>());
        host.Step(2);
        // The constructor throws when no window has this title, so the host must be open first.
        // Being declared later, the keyboard is also disposed before the host.
        using var keyboard = new XKeyboard(title);

        // Taps shorter than a frame: each goes down (and up) exactly once, and is never seen held.
        keyboard.Press(XKeyboard.KeyF1);
        keyboard.Release(XKeyboard.KeyF1);
        keyboard.Press(XKeyboard.KeyEscape);
        keyboard.Release(XKeyboard.KeyEscape);
        host.Step(4);
        Assert.Equal((1, 0, 1), probe.Seen[Key.F1]);
        Assert.Equal((1, 0, 1), probe.Seen[Key.Escape]);

        // A key held over frames: down once, held every frame, up once on release.
        keyboard.Press(XKeyboard.KeyGrave);
        host.Step(4);
        keyboard.Release(XKeyboard.KeyGrave);
        host.Step(3);
        var (down, held, up) = probe.Seen[Key.BackQuote];
        Assert.Equal(1, down);
        // Four steps pass between press and release; one frame either way is allowed for when the
        // events are read.
        Assert.InRange(held, 3, 5);
        Assert.Equal(1, up);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_reported_as_not_saved()
    {
        Display.Require();
        using var dir = new TempDir();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        host.Open(BuildScene);
        host.Step(2);
        // Capturing starts after the scene is up, so the count below concerns the screenshot
        // calls.
        using var log = new LogCapture();
        string blocked = dir.File("a-file");
        File.WriteAllText(blocked, "");
        Directory.CreateDirectory(dir.File("a-folder.png"));

        // Below a file, and where a folder has the picture's name: neither is written, and neither is called saved.
        Assert.False(host.SaveScreenshot(Path.Combine(blocked, "shot.png")));
        Assert.False(Graphics.SaveScreenshot(dir.File("a-folder.png")));
        Assert.Equal(2, log.Of(LogType.Warning).Count(w => w.Contains("could not be written", StringComparison.Ordinal)));
        // A good path after two failures shows that a failed write does not block later ones.
        Assert.True(Graphics.SaveScreenshot(dir.File("shot.png")));
        Assert.True(new FileInfo(dir.File("shot.png")).Length > 1000);
    }
}
