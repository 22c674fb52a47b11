/*
 * Draws a tilted, unlit box through the image-effects stage in a real window and checks the
 * captured picture. The stage is built after the quality module has read its settings, so its
 * texture takes the size they ask for. Full and quarter size are told apart by the texture's width
 * and by how many blended pixels lie along the box's edges.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using TestSupport;
using Xunit;
using Zanthope.Common.Modules.Quality;

namespace Framework.Tests.Quality;

[Trait(Display.Category, Display.Name)]
public class ImageEffectsDrawingTests
{
    private static readonly Color Sky = Color.FromHex("#9CC8F0");
    private static readonly Color Paint = Color.FromHex("#E0306A");

    private static string Settings(int downsample) =>
        $"{{ \"SettingLevels\": {{ \"High\": {{ \"GeneralDownsample\": {downsample}, \"GeneralAntiAliasing\": 4, \"GeneralTargetFps\": 60, \"PostProcessEnabled\": true }} }} }}";

    // Colours between the box's and the sky's along a row across the box's left and right edges: a sharp
    // image has one or two at each edge, an upscaled quarter-size image a soft band several pixels wide.
    private static int BlendedPixels(CapturedFrame frame, int row)
    {
        // A pixel counts when it is more than 0.08 away from both colours, so small rounding
        // differences in the flat areas are left out.
        int blended = 0;
        for (int x = 0; x < frame.Width; x++)
        {
            var p = frame.GetPixel(x, row);
            if (CapturedFrame.Distance(p, Sky) > 0.08f && CapturedFrame.Distance(p, Paint) > 0.08f) blended++;
        }
        return blended;
    }

    [Theory]
    [InlineData(0, "quality-image-effects-native.png")]
    [InlineData(2, "quality-image-effects-quarter.png")]
    public void The_stage_copies_the_main_cameras_image_to_the_screen_at_the_settings_size(int downsample, string picture)
    {
        Display.Require();
        using var host = new DesktopHost(new DesktopHostOptions { VSync = false, TargetFps = 0 });
        // Assigned inside the scene callback and read after the capture.
        ImageEffects effects = null!;
        host.Open(_ =>
        {
            Assets.Clear();
            // The settings text and the stored choice must be in place before InitManager, and the
            // stage comes last so that it finds both the settings and the tagged main camera.
            Assets.RegisterText(QualityManager.SettingsFileName, Settings(downsample));
            Preferences.SetInt(QualityManager.QualityFileName, 2);
            var manager = new SceneObject("Quality").AddComponent<QualityManager>();
            manager.InitManager();

            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.BackgroundColor = Sky;
            cam.FieldOfView = 40f;
            cam.Transform.Position = new Vector3(0, 0, -10);
            // An unlit box, turned so its edges cross the rows at an angle.
            var box = new SceneObject("Box").AddComponent<MeshRenderer>();
            box.Mesh = Primitives.Shared("Box");
            box.SharedMaterial = new Material("Paint", "Unlit") { Color = Paint };
            box.Transform.LocalScale = new Vector3(3, 3, 3);
            box.Transform.EulerAngles = new Vector3(0, 0, 20);
            effects = new SceneObject("Quality Camera").AddComponent<ImageEffects>();
        });
        host.Step(3);
        var frame = host.Capture();

        // Each downsample level halves the size: 720 / 2 / 2 = 180.
        int expectedWidth = downsample == 0 ? 720 : 180;
        Assert.Equal(expectedWidth, effects.MainCameraRT!.Width);
        // The box is unlit, so its centre should show the paint colour itself, and the corner the
        // background.
        Assert.True(CapturedFrame.Distance(Paint, frame.GetPixel(360, 640)) < 0.06f, $"box: {frame.GetPixel(360, 640)}");
        Assert.True(CapturedFrame.Distance(Sky, frame.GetPixel(20, 20)) < 0.06f, $"sky: {frame.GetPixel(20, 20)}");
        int blended = BlendedPixels(frame, 640);
        // Two edges with at most two blended pixels each give the limit of 4. At quarter size one
        // texture pixel spans four screen pixels, so the bands are wider and at least 8 are
        // expected.
        if (downsample == 0) Assert.InRange(blended, 0, 4);
        else Assert.InRange(blended, 8, 40);

        host.SaveScreenshot(Path.Combine(Display.ScreenshotDir, picture));
    }
}
