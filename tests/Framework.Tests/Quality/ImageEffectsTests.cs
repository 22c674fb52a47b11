/*
 * Checks the image-effects stage without a window: the texture it gives the main camera, the state
 * of its own camera, and what it publishes before drawing. Start stores a quality choice,
 * initialises the module and then adds the stage, an order that lets the stage read its settings
 * as it is enabled. The tests then look at the cameras and global shader values directly, some
 * after a call to PrepareFrame instead of a whole frame. A last test covers the colour
 * normalisation on its own.
 */
using System.Numerics;
using Engine;
using Xunit;
using Zanthope.Common.Modules.Quality;

namespace Framework.Tests.Quality;

public class ImageEffectsTests
{
    /// <summary>
    /// The flag is written out by hand because JSON wants lower-case true and false, while a C#
    /// bool would print with a capital.
    /// </summary>
    private static string Settings(int downsample, bool postProcess) =>
        $"{{ \"SettingLevels\": {{ \"High\": {{ \"GeneralDownsample\": {downsample}, \"GeneralAntiAliasing\": 4, \"GeneralTargetFps\": 60, \"PostProcessEnabled\": {(postProcess ? "true" : "false")} }} }} }}";

    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which the tests do through a using
    /// variable.
    /// </summary>
    private static (QualityFixture Fixture, ImageEffects Effects) Start(int downsample = 0, bool postProcess = true)
    {
        var f = new QualityFixture(Settings(downsample, postProcess));
        QualityFixture.Store(2);
        f.Manager.InitManager();
        return (f, f.AddImageEffects());
    }

    /// <summary>
    /// Width and height are halved once per downsample level, so level 2 turns 720 x 1280 into 180
    /// x 320.
    /// </summary>
    [Theory]
    [InlineData(0, 720, 1280)]
    [InlineData(1, 360, 640)]
    [InlineData(2, 180, 320)]
    public void The_main_camera_draws_into_a_texture_of_the_settings_size(int downsample, int width, int height)
    {
        var (f, effects) = Start(downsample);
        using var _ = f;
        var rt = effects.MainCameraRT!;
        Assert.Equal((width, height), (rt.Width, rt.Height));
        Assert.Equal("Main Camera RT", rt.Name);
        Assert.Equal(24, rt.DepthBits);
        Assert.Equal(RenderTextureFormat.Argb32, rt.Format);
        // Matches the GeneralAntiAliasing value of 4 in the settings text.
        Assert.Equal(4, rt.MsaaSamples);
        Assert.True(rt.Bilinear);
        Assert.False(rt.UseMipMaps);
        Assert.Same(rt, f.MainCamera.TargetTexture);

        // The stage's own camera draws nothing of its own.
        var own = effects.ImageEffectsCamera!;
        Assert.Same(f.QualityCamera.GetComponent<Camera>(), own);
        Assert.Equal(0, own.CullingMask);
        Assert.Equal(CameraClear.Nothing, own.Clear);
        Assert.False(own.AllowHdr);
        Assert.False(own.UseOcclusionCulling);
        Assert.Contains("ImageEffects initialized.", f.Log.Of(LogType.Log));
    }

    [Fact]
    public void With_post_processing_off_the_stage_and_its_camera_switch_off()
    {
        var (f, effects) = Start(postProcess: false);
        using var _ = f;
        // The stage disables itself and makes no texture, so the main camera keeps drawing
        // straight to the screen.
        Assert.False(effects.Enabled);
        Assert.False(effects.ImageEffectsCamera!.Enabled);
        Assert.Null(effects.MainCameraRT);
        Assert.Null(f.MainCamera.TargetTexture);
        Assert.True(f.MainCamera.IsActiveAndEnabled);
    }

    [Fact]
    public void Before_its_camera_draws_the_stage_publishes_the_image_and_follows_the_main_camera()
    {
        var (f, effects) = Start(downsample: 1);
        using var _ = f;
        f.MainCamera.Depth = 3f;
        f.MainCamera.FieldOfView = 42f;
        // Called directly, so the values below come from this call and not from a stepped frame.
        effects.PrepareFrame(effects.ImageEffectsCamera!);

        var own = effects.ImageEffectsCamera!;
        // One above the main camera's depth of 3, whatever depth the stage's camera had before.
        Assert.Equal(4f, own.Depth);
        Assert.Equal(42f, own.FieldOfView);
        Assert.Same(effects.MainCameraRT, Graphics.GetGlobalTexture("_InputSampler0"));
        // The vector holds width and height, then their reciprocals, for the half-size texture of
        // 360 x 640.
        Assert.Equal(new Vector4(360, 640, 1f / 360, 1f / 640), Graphics.GetGlobalVector("_InputSampler0Size"));

        // Every frame the stage takes the main camera's place and turn.
        f.MainCamera.Transform.Position = new Vector3(1, 2, 3);
        f.MainCamera.Transform.EulerAngles = new Vector3(30, 45, 0);
        f.Host.Step();
        Assert.Equal(new Vector3(1, 2, 3), f.QualityCamera.Transform.Position);
        // Equal turns have a dot product of 1; the small margin allows for rounding in the angle
        // conversion.
        Assert.True(Quaternion.Dot(f.MainCamera.Transform.Rotation, f.QualityCamera.Transform.Rotation) > 0.9999f);

        // A new main camera takes the texture over from the old one; the main camera may be switched off.
        var other = new SceneObject("Other camera").AddComponent<Camera>();
        // Both settings are assigned first and checked after the next PrepareFrame, which must
        // clear the old camera's target as well as set the new one's.
        effects.MainCamera = other;
        effects.mainCameraEnabled = false;
        effects.PrepareFrame(own);
        Assert.Null(f.MainCamera.TargetTexture);
        Assert.Same(effects.MainCameraRT, other.TargetTexture);
        Assert.False(other.Enabled);
    }

    [Fact]
    public void Disabling_the_stage_releases_its_texture_and_hands_the_screen_back()
    {
        var (f, effects) = Start();
        using var _ = f;
        // Kept in a local because the stage's own reference is null after the disable, while the
        // texture must still be checked for release.
        var rt = effects.MainCameraRT!;
        effects.Enabled = false;
        Assert.True(rt.IsReleased);
        Assert.Null(effects.MainCameraRT);
        Assert.Null(f.MainCamera.TargetTexture);
        // Quality changes no longer reach a disabled stage.
        f.Manager.SetQuality(3);
        Assert.Null(effects.MainCameraRT);
    }

    [Fact]
    public void Before_the_module_is_initialised_the_stage_works_at_full_size()
    {
        // InitManager is not called here, so no downsampling applies and the stage uses the whole
        // 720 x 1280 screen.
        using var f = new QualityFixture();
        var effects = f.AddImageEffects();
        Assert.Equal(new Vector2(720, 1280), effects.ScreenSize);
        Assert.Same(effects.MainCameraRT, f.MainCamera.TargetTexture);
    }

    /// <summary>
    /// For 0.2, 0.4 and 0.6 the mean is 0.4, which gives 0.5, 1 and 1.5. Alpha takes no part in the
    /// mean and comes out as 1. Black has a mean of zero and cannot be divided by it, hence its own
    /// case.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.4f, 0.6f, 0.5f, 0.5f, 1f, 1.5f)]
    [InlineData(0.3f, 0.3f, 0.3f, 0f, 1f, 1f, 1f)]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f, 1f)]       // no colour at all: opaque white
    public void Normalising_a_colour_divides_it_by_its_mean(float r, float g, float b, float a, float er, float eg, float eb)
    {
        var c = ImageEffects.NormalizeColor(new Color(r, g, b, a));
        Assert.Equal(er, c.R, 4);
        Assert.Equal(eg, c.G, 4);
        Assert.Equal(eb, c.B, 4);
        Assert.Equal(1f, c.A);
    }
}
