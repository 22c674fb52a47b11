using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Managers;
using Sdk.Device;
using Zanthope.Common.Modules.Ads;
using Zanthope.Common.Modules.Attribution;
using Zanthope.Common.Modules.Network;
using Zanthope.Common.Modules.OfflineBonus;
using Zanthope.Common.Modules.UI;
using Zanthope.Common.Modules.Vibrations;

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
    public const string WindowManagerName = "UIManagerX";
    public const string FadeName = "Fade";

    /// <summary>Draw order of the fade's canvas: above every window.</summary>
    public const int FadeSortOrder = 1000;

    /// <summary>The colour of the full-screen fade.</summary>
    public static readonly Color FadeColor = Color.FromHex("#1B1B2F");

    /// <summary>Registers the template of the main scene for this content.</summary>
    public static Template Register(GameContent content) =>
        Assets.RegisterTemplate(GameContent.MainSceneTemplate, root => Build(root, content));

    /// <summary>Builds the main scene in the running engine and returns its root.</summary>
    public static SceneObject Instantiate()
    {
        // Which layers touch is designer data of the running world; each run sets it before anything moves.
        Templates.CollisionMatrix.Apply();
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
        Child(managers, nameof(MSkins)).AddComponent<MSkins>();
        Child(managers, nameof(MShop)).AddComponent<MShop>();
        Child(managers, nameof(MFortuneWheel)).AddComponent<MFortuneWheel>();
        Child(managers, nameof(MGameAds)).AddComponent<MGameAds>();
        Child(managers, nameof(MSocial)).AddComponent<MSocial>();
        var sound = Child(managers, nameof(MSound));
        sound.AddComponent<MSound>().Setup(content.Sound,
            Child(sound, "Music").AddComponent<Engine.Audio.SoundSource>(),
            Child(sound, "Sound").AddComponent<Engine.Audio.SoundSource>(),
            Child(sound, "LoopedSound").AddComponent<Engine.Audio.SoundSource>());

        BuildModules(Child(root, ModulesName), root);
        BuildReminder(Child(root, nameof(Quorvel.Glimmoth.Components.Notifications)));

        BuildCamera(Child(root, CameraName), content);
        BuildLight(Child(root, LightName));
        Levels.GameplayManager.Build(Child(managers, nameof(MGameplay)), root);
        var fade = BuildFade(SceneObject.Create(FadeName, root.Transform, static o => new UiRect(o)));
        BuildUi(SceneObject.Create(UiName, root.Transform, static o => new UiRect(o)), fade);
    }

    // A daily reminder, moved a day ahead each time the game starts.
    private static void BuildReminder(SceneObject obj)
    {
        var reminder = obj.AddComponent<Quorvel.Glimmoth.Components.Notifications>();
        reminder.isCyclic = true;
        reminder.hours = 24;
        reminder.ANDROID_PREFS_KEY = "reminder_id";
        reminder.TITLE_TEXT = "The crowd is back!";
        reminder.BODY_TEXT = "New levels are waiting. Grab your paint gun!";
        reminder.IosIdentifier = "glimmoth.reminder";
        reminder.AndroidIdentifier = "glimmoth_news";
    }

    // The framework modules, one object each.
    private static void BuildModules(SceneObject modules, SceneObject root)
    {
        // The mediator controller first: the ads module takes it from its own object when enabled.
        var ads = Child(modules, "Ads");
        ads.AddComponent<AdMediatorController>();
        ads.AddComponent<AdsManager>();

        var network = Child(modules, "Network").AddComponent<NetworkManager>();
        network.Timeout = 5f;
        // The desktop needs no reachability check to show ads: the stand-in's ads never leave the machine.
        network.StateAlwaysConnected = true;

        Child(modules, "Attribution").AddComponent<AttributionManualController>().DisableLogic = true;
        Child(modules, "OfflineBonus").AddComponent<OfflineBonusX>().Config = new OfflineBonusConfig
        {
            MaxWaitDays = 3f, LimitMaxBonusAmount = false, MaxBonusAmount = 0f, SecondsForGenerateBonus = 300f,
        };
        Child(modules, "Vibrations").AddComponent<VibrationsManager>().Config = new VibrationsConfig
        {
            Vibrations =
            [
                new VibrationInfo { id = 1, description = "hit", type = HapticKind.LightImpact },
                new VibrationInfo { id = 2, description = "explosion", type = HapticKind.HeavyImpact },
                new VibrationInfo { id = 3, description = "knock-down", type = HapticKind.MediumImpact },
                new VibrationInfo { id = 4, description = "death", type = HapticKind.Failure },
            ],
        };
        Modules.InputModule.Build(Child(modules, "Input"), root.Transform);
        Modules.QualityModules.BuildQuality(Child(modules, "Quality"));
        Modules.QualityModules.BuildShaderWarmUp(Child(modules, "ShaderWarmUp"));
    }

    private static void BuildCamera(SceneObject obj, GameContent content)
    {
        obj.Tag = "MainCamera";
        var camera = obj.AddComponent<Camera>();
        obj.AddComponent<CameraController>();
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
        // Bright enough to model the characters, soft enough that the pale ground tops keep their colour.
        light.Intensity = 0.62f;
        obj.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
    }

    // The screen canvas the windows live on, laid out for the game's 750×1334 portrait reference, with the
    // window manager stretched over it: windows are created as its children.
    private static void BuildUi(SceneObject ui, UiGroup fade)
    {
        ScreenCanvas(ui, 0);
        var managerObject = SceneObject.Create(WindowManagerName, ui.Transform, static o => new UiRect(o));
        ((UiRect)managerObject.Transform).Stretch();
        var manager = managerObject.AddComponent<UIManagerX>();
        manager.AvailableUIZones = [UiZones.Main];
        manager.DefaultUIZone = UiZones.Main;
        manager.FadeCanvasGroup = fade;
        manager.UseSortOrder = false;
    }

    // The full-screen fade on a canvas of its own above every window: it covers the screen from the first
    // frame until the first level has loaded behind it.
    private static UiGroup BuildFade(SceneObject fade)
    {
        ScreenCanvas(fade, FadeSortOrder);
        var group = fade.AddComponent<UiGroup>();
        group.Alpha = 1f;
        group.BlocksTouches = true;
        var image = SceneObject.Create("Image", fade.Transform, static o => new UiRect(o));
        ((UiRect)image.Transform).Stretch();
        image.AddComponent<UiImage>().Color = FadeColor;
        return group;
    }

    private static void ScreenCanvas(SceneObject obj, int sortOrder)
    {
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        var scale = obj.AddComponent<CanvasScale>();
        scale.Mode = CanvasScaleMode.ScaleWithScreenSize;
        scale.ReferenceResolution = new Vector2(750f, 1334f);
        scale.MatchWidthOrHeight = 0f;
    }

    private static SceneObject Child(SceneObject parent, string name) => new(name, parent.Transform);
}
