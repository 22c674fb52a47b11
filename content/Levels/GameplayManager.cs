using System.Numerics;
using Engine;
using Engine.UI;
using Glimmoth.Content.Scenes;
using Quorvel.Glimmoth.Managers;
using Zanthope.Common.Modules.Quality;

namespace Glimmoth.Content.Levels;

/// <summary>
/// The gameplay manager in the main scene, with its designer data: the scene's light and main camera, the
/// depth camera that paint decals need (off until the quality turns decals on), the camera of 3D window
/// content (off until a window asks for it), the camera that carries the graphics quality's image effects,
/// and the screen canvas the barrel explosions' paint drops appear on. The levels are instantiated under
/// the manager's object.
/// </summary>
public static class GameplayManager
{
    public const string ScreenDropsName = "ScreenDrops";
    public const string DepthCameraName = "Depth Camera";
    public const string UI3DCameraName = "UI3D Camera";
    public const string QualityCameraName = "Quality Camera";

    /// <summary>
    /// Draw order of the paint drops' canvas: over the level, under the input surface (so the drops never take
    /// the joystick's touches) and under the windows.
    /// </summary>
    public const int ScreenDropsSortOrder = -150;

    /// <summary>
    /// Takes the level flow out of the registered main scene (its object stays, inactive), for tests that play
    /// the flow's part themselves with a double of its contract. Call after the content is loaded.
    /// </summary>
    public static void LeaveOutOfMainScene() =>
        Assets.RequireTemplate(GameContent.MainSceneTemplate).Prototype.Transform.Find(MainScene.ManagersName + "/" + nameof(MGameplay))
            ?.SceneObject.SetActive(false);

    /// <summary>Adds the manager to <paramref name="obj"/>, finding the light and camera among the scene root's children.</summary>
    public static MGameplay Build(SceneObject obj, SceneObject sceneRoot)
    {
        var mainCamera = sceneRoot.Transform.Find(MainScene.CameraName)?.SceneObject.GetComponent<Camera>();
        var light = sceneRoot.Transform.Find(MainScene.LightName)?.SceneObject.GetComponent<DirectionalLight>();

        Camera? depth = null;
        if (mainCamera != null)
        {
            // It looks where the main camera looks, so it rides along as a child.
            var depthObject = new SceneObject(DepthCameraName, mainCamera.Transform);
            depth = depthObject.AddComponent<Camera>();
            depth.FieldOfView = mainCamera.FieldOfView;
            depth.NearClip = mainCamera.NearClip;
            depth.FarClip = mainCamera.FarClip;
            depth.Depth = mainCamera.Depth - 1f;
            depthObject.AddComponent<DepthCamera>().camera = depth;
            depthObject.SetActive(false);
        }

        var ui3DObject = new SceneObject(UI3DCameraName, sceneRoot.Transform);
        var ui3D = ui3DObject.AddComponent<Camera>();
        // It draws the windows' 3D models into the picture the chest room shows.
        Templates.Windows.UI3DStage.Frame(ui3D);
        ui3D.Depth = 5f;
        ui3DObject.SetActive(false);

        // Draws nothing of its own: the image effects lay the main camera's picture on the screen with it.
        var qualityObject = new SceneObject(QualityCameraName, sceneRoot.Transform);
        var quality = qualityObject.AddComponent<Camera>();
        quality.CullingMask = 0;
        quality.Clear = CameraClear.Nothing;
        quality.Depth = 10f;

        var drops = SceneObject.Create(ScreenDropsName, sceneRoot.Transform, static o => new UiRect(o));
        var canvas = drops.AddComponent<Canvas>();
        canvas.SortOrder = ScreenDropsSortOrder;
        var scale = drops.AddComponent<CanvasScale>();
        scale.Mode = CanvasScaleMode.ScaleWithScreenSize;
        scale.ReferenceResolution = new Vector2(750f, 1334f);
        scale.MatchWidthOrHeight = 0f;

        var manager = obj.AddComponent<MGameplay>();
        manager.Setup(canvas, light, mainCamera, depth, ui3D, quality);
        return manager;
    }
}
