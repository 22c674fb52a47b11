using System.Numerics;
using Engine;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// Where 3D models inside windows are drawn. Such a model sits in a window's hierarchy on the "UI3D" layer, so
/// it stands where its UI element is: a screen canvas's world space is the logical screen in pixels. The UI3D
/// camera looks at that space from in front, with a narrow lens from far away (nearly flat, so a model lines up
/// with its cell wherever it is on the screen), and draws into <see cref="Texture"/>, which the window shows over
/// its cells with a render image. It shows no fog: the level's fog is measured in level units, and the models
/// stand thousands of pixels from the camera.
/// </summary>
public static class UI3DStage
{
    public const string LayerName = "UI3D";
    /// <summary>Vertical field of view, degrees.</summary>
    public const float FieldOfView = 20f;
    /// <summary>How far in front of and behind the screen plane a model may reach, pixels.</summary>
    public const float DepthRange = 600f;
    /// <summary>Samples per pixel of the picture, so the models' edges are smooth.</summary>
    public const int Samples = 4;

    private static RenderTexture? s_texture;

    /// <summary>The picture of the window models: the logical screen's size, transparent where no model is.</summary>
    public static RenderTexture Texture => s_texture ??= new RenderTexture(Screen.Width, Screen.Height, 24, "UI3D") { MsaaSamples = Samples };

    /// <summary>The camera's distance from the screen plane, pixels, at which the screen's height just fills the lens.</summary>
    public static float Distance => Screen.Height / 2f / MathF.Tan(FieldOfView * Maths.Deg2Rad / 2f);

    /// <summary>Sets a camera up as the UI3D camera: what it sees, where it stands, what it draws into.</summary>
    public static void Frame(Camera camera)
    {
        camera.CullingMask = Layers.GetMask(LayerName);
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = Color.Clear;
        camera.FieldOfView = FieldOfView;
        float d = Distance;
        camera.NearClip = d - DepthRange;
        camera.FarClip = d + DepthRange;
        camera.Fog = false;
        camera.TargetTexture = Texture;
        camera.Transform.SetPositionAndRotation(new Vector3(Screen.Width / 2f, Screen.Height / 2f, -d), Quaternion.Identity);
    }
}
