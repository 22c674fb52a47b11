using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Managers;

namespace Glimmoth.Content.Scenes;

/// <summary>
/// The game's main scene as one template: the composition root with the game's services, the framework
/// modules, the window manager's canvas, the main camera and the light. Building the template gives the
/// components their designer data; instantiating it wakes them root first, so the game root's start-up
/// options come before any service starts.
/// </summary>
public static class MainScene
{
    /// <summary>Names of the scene's parts, for code and tests that look them up.</summary>
    public const string RootName = "Game";
    public const string ManagersName = "Managers";
    public const string ModulesName = "Modules";
    public const string UiName = "UI";
    public const string CameraName = "Main Camera";
    public const string LightName = "Directional Light";

    /// <summary>Registers the template of the main scene for this content.</summary>
    public static Template Register(GameContent content) =>
        Assets.RegisterTemplate(GameContent.MainSceneTemplate, root => Build(root, content));

    /// <summary>Builds the main scene in the running engine and returns its root.</summary>
    public static SceneObject Instantiate()
    {
        var scene = SceneObject.Instantiate(Assets.RequireTemplate(GameContent.MainSceneTemplate));
        scene.Name = RootName;
        return scene;
    }

    private static void Build(SceneObject root, GameContent content)
    {
        root.AddComponent<App>();

        // The game's services, one object each: a contract belongs to its service's scene object.
        var managers = Child(root, ManagersName);
        Child(managers, nameof(MConfig)).AddComponent<MConfig>().Setup(content.Core, content.Materials, content.UIColors,
            content.Shop, content.FortuneWheel, content.Upgrades);
        Child(managers, nameof(MData)).AddComponent<MData>();

        // The framework modules (input, ads, connectivity, attribution, clock, vibrations, quality) go here.
        Child(root, ModulesName);

        BuildCamera(Child(root, CameraName), content);
        BuildLight(Child(root, LightName));
        BuildUi(SceneObject.Create(UiName, root.Transform, static o => new UiRect(o)));
    }

    private static void BuildCamera(SceneObject obj, GameContent content)
    {
        obj.Tag = "MainCamera";
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClip = 0.3f;
        camera.FarClip = 200f;
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = content.Core.ColorConfigs.Count > 0 ? content.Core.ColorConfigs[0].FogLightningColor : Color.White;
        // Where the gameplay camera starts: behind and above the player's spawn, looking down at play angle.
        obj.Transform.Position = content.Core.CameraOffset;
        obj.Transform.EulerAngles = new Vector3(content.Core.CamDefaultAngle, 0f, 0f);
    }

    private static void BuildLight(SceneObject obj)
    {
        var light = obj.AddComponent<DirectionalLight>();
        light.Intensity = 0.9f;
        obj.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
    }

    // The screen canvas the windows live on, laid out for the game's 750×1334 portrait reference.
    private static void BuildUi(SceneObject ui)
    {
        ui.AddComponent<Canvas>();
        var scale = ui.AddComponent<CanvasScale>();
        scale.Mode = CanvasScaleMode.ScaleWithScreenSize;
        scale.ReferenceResolution = new Vector2(750f, 1334f);
        scale.MatchWidthOrHeight = 0f;
        // The window manager and its zones go here.
    }

    private static SceneObject Child(SceneObject parent, string name) => new(name, parent.Transform);
}
