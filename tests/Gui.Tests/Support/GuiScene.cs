using System.Numerics;
using Engine;
using Engine.UI;
using Glimmoth.Content.Templates.Gui;
using Quorvel.Gui;
using Quorvel.Gui.Canvases;
using Quorvel.Utils;
using Quorvel.Utils.GuiEffect;

namespace Gui.Tests.Support;

/// <summary>
/// The scene the GUI framework runs in, built in the running engine: the static canvas (sort order 10) with
/// its fade layer, the dynamic canvas (order 0), the GUI manager, the desaturation effect and the persistent
/// routine host. The "Gui/" templates of the content and of the test controllers are registered.
/// </summary>
public sealed class GuiScene
{
    public const int StaticOrder = 10;

    public StaticCanvas StaticCanvas { get; }
    public DynamicCanvas DynamicCanvas { get; }
    public TestGuiManager Manager { get; }
    public UiGroup Fade { get; }

    private GuiScene(StaticCanvas s, DynamicCanvas d, TestGuiManager m, UiGroup fade)
    {
        StaticCanvas = s;
        DynamicCanvas = d;
        Manager = m;
        Fade = fade;
    }

    public static UiRect Ui(string name, Transform? parent) => (UiRect)SceneObject.Create(name, parent, static o => new UiRect(o)).Transform;

    public static GuiScene Build()
    {
        GuiTemplates.Register();
        TestControllers.Register();
        CoroutineManager.Init();
        new SceneObject("GuiEffect").AddComponent<GuiEffect>();

        var dynamicRoot = Ui("DynamicCanvas", null).SceneObject;
        dynamicRoot.SetActive(false);
        dynamicRoot.AddComponent<Canvas>().SortOrder = 0;
        dynamicRoot.AddComponent<CanvasScale>();
        var dynamicCanvas = dynamicRoot.AddComponent<DynamicCanvas>();
        dynamicCanvas._persistentContainer = Stretch(Ui("Persistent", dynamicRoot.Transform));
        dynamicCanvas._temporaryContainer = Stretch(Ui("Temporary", dynamicRoot.Transform));
        dynamicRoot.SetActive(true);

        var staticRoot = Ui("StaticCanvas", null).SceneObject;
        staticRoot.SetActive(false);
        staticRoot.AddComponent<Canvas>().SortOrder = StaticOrder;
        staticRoot.AddComponent<CanvasScale>();
        staticRoot.AddComponent<UiGroup>();
        var staticCanvas = staticRoot.AddComponent<StaticCanvas>();
        var fadeRect = Stretch(Ui("Fade", staticRoot.Transform));
        fadeRect.SceneObject.AddComponent<UiImage>().Color = Color.Black;
        var fade = fadeRect.SceneObject.AddComponent<UiGroup>();
        fade.Alpha = 0f;
        fade.BlocksTouches = false;
        // The fade covers the dialogs too, which sort above the static canvas.
        var fadeCanvas = fadeRect.SceneObject.AddComponent<Canvas>();
        fadeCanvas.OverrideSorting = true;
        fadeCanvas.SortOrder = StaticOrder + 1000;
        staticCanvas.fadeCanvasGroup = fade;
        staticRoot.SetActive(true);

        var managerObj = new SceneObject("GuiManager");
        managerObj.SetActive(false);
        var manager = managerObj.AddComponent<TestGuiManager>();
        manager._staticCanvas = staticCanvas;
        manager._dynamicCanvas = dynamicCanvas;
        managerObj.SetActive(true);
        return new GuiScene(staticCanvas, dynamicCanvas, manager, fade);
    }

    private static UiRect Stretch(UiRect r)
    {
        r.Stretch();
        return r;
    }

    public static Vector2 Half => new(0.5f);
}
