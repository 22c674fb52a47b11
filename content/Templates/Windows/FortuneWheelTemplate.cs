using System.Numerics;
using Engine;
using Engine.UI;
using Glimmoth.Content.Art;
using Quorvel.Glimmoth.UI;
using static Glimmoth.Content.Templates.Windows.PopupKit;
using static Glimmoth.Content.Templates.Windows.WindowKit;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The fortune-wheel window's template and the wheel widget's. The window: a dim over the menu, the back
/// button and the money counter at the top, a "FORTUNE WHEEL" ribbon, the wheel in its gold rim with a fixed
/// pointer at the top and the hub over the centre, the plays left under it, and the spin button with the
/// video mark and the delayed decline in the group hidden while the wheel turns. The widget: the sectors and
/// spokes (copies of one 760 px radial fill that starts at the top) under the prize views (a picture, and the
/// amount of a money prize).
/// </summary>
/// <remarks>
/// Nothing in the wheel's parents is mirrored: the widget places its prize views counter-clockwise and its
/// sectors clockwise, so the sector that a spin highlights under the top pointer shows the awarded entry.
/// </remarks>
public static class FortuneWheelTemplate
{
    public const string Path = "Windows/UIFortuneWheel";
    /// <summary>The widget and its two parts, which the window and the widget instantiate.</summary>
    public const string WidgetPath = "WindowParts/FortuneWheel";
    public const string SectorPath = "WindowParts/FortuneWheelSector";
    public const string PrizePath = "WindowParts/FortuneWheelPrize";

    /// <summary>
    /// The side of the sector image, and of the rim: the ring's inner edge lies just inside the sectors' edge,
    /// and outside the corners of the item pictures (at 300 from the centre, doubled), so no prize runs under it.
    /// </summary>
    public const float SectorSize = 760f, RimSize = 872f;
    /// <summary>The whole wheel's scale in the window, so it fits the screen's width with room to spare.</summary>
    public const float WheelScale = 0.75f;
    /// <summary>Where the pointer's tip reaches into the rim, in the widget's units above the centre.</summary>
    public const float PointerY = 440f, PointerSize = 140f;
    /// <summary>A prize view's picture (doubled for an item, ×1.3 for money) and amount.</summary>
    public const float PrizeImageSize = 64f, PrizeTextY = -48f, MoneyImageY = 30f;

    private static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f);

    public static void Register()
    {
        var sector = Assets.RegisterTemplate(new Template(SectorPath, BuildSector()));
        var prize = Assets.RegisterTemplate(new Template(PrizePath, BuildPrize()));
        var widget = Assets.RegisterTemplate(new Template(WidgetPath, BuildWidget(sector, prize)));
        Assets.RegisterTemplate(new Template(Path, BuildWindow(widget.Get<FortuneWheel>()!)));
    }

    private static SceneObject UiRoot(string name, Vector2 size)
    {
        var root = SceneObject.Create(name, null, static o => new UiRect(o), dormantRoot: true);
        ((UiRect)root.Transform).Set(Centre, Centre, Centre, Vector2.Zero, size);
        return root;
    }

    // A white disc cut to a pie share by its radial fill, from the top, clockwise; the widget tints and turns it.
    private static SceneObject BuildSector()
    {
        var root = UiRoot("RouletteSector", new Vector2(SectorSize));
        var img = Image((UiRect)root.Transform, "Art/UI/WheelSector", Color.White, ImageKind.Simple);
        img.FillMethod = FillMethod.Radial;
        img.FillOrigin = FillOrigin.Top;
        img.FillClockwise = true;
        img.FillAmount = 1f;
        return root;
    }

    // A prize view: its picture and, under it, the amount of a money prize; its pivot is what the widget places.
    private static SceneObject BuildPrize()
    {
        var root = UiRoot("FortuneWheelPrize", new Vector2(170f, 190f));
        root.AddComponent<UiGroup>();
        var view = root.AddComponent<FortuneWheelPrizeUI>();
        var rect = (UiRect)root.Transform;
        view.image = Icon(Rect(rect, "Image", new Vector2(0f, MoneyImageY), new Vector2(PrizeImageSize)), "Art/Items/MoneyPile");
        view.text = Label(Rect(rect, "Text", new Vector2(0f, PrizeTextY), new Vector2(160f, 56f)), "+500", 44f, Color.White);
        return root;
    }

    private static SceneObject BuildWidget(Template sector, Template prize)
    {
        var root = UiRoot("FortuneWheel", new Vector2(SectorSize));
        var wheel = root.AddComponent<FortuneWheel>();
        wheel.rouletteSectorPrefab = sector;
        wheel.prizePrefab = prize;
        wheel.backLayer = Stretched(root.Transform, "BackLayer");
        wheel.frontLayer = Stretched(root.Transform, "FrontLayer");
        return root;
    }

    private static SceneObject BuildWindow(FortuneWheel widget)
    {
        var window = Root<UIFortuneWheel>("UIFortuneWheel", out var root);
        // Takes every touch, so the joystick never starts under the wheel.
        Backdrop(root.Transform);
        var content = SafePanel(root.Transform);

        window.BackButton = RoundButton(content, "BackButton", TopLeft, new Vector2(80f, -80f), 104f, "Blue", "Art/Glyphs/Back");
        window.MoneyText = Counter(content, "Money", TopRight, new Vector2(-340f, -80f), new Vector2(300f, 72f), "Art/Items/Coin", out _);

        var ribbon = Rect(content, "Title", Top, new Vector2(0f, -200f), new Vector2(640f, 124f));
        Image(ribbon, "Art/UI/Banner");
        Label(Rect(ribbon, "Text", new Vector2(0f, 12f), new Vector2(480f, 76f)), "FORTUNE WHEEL", 46f, Color.White);

        // The wheel: a glow behind, the holder that receives the widget, and the fixed rim, hub and pointer over it.
        var wheel = Rect(content, "Wheel", Centre, new Vector2(0f, 20f), new Vector2(SectorSize));
        wheel.LocalScale = new Vector3(WheelScale, WheelScale, 1f);
        Icon(Rect(wheel, "Glow", Vector2.Zero, new Vector2(1060f)), "Art/UI/Glow", Palette.Yellow.WithAlpha(0.55f));
        var holder = Rect(wheel, "FortuneWheelHolder", Vector2.Zero, new Vector2(SectorSize));
        Icon(Rect(wheel, "Rim", Vector2.Zero, new Vector2(RimSize)), "Art/UI/WheelRim");
        Icon(Rect(wheel, "Hub", Vector2.Zero, new Vector2(150f)), "Art/UI/WheelHub");
        Icon(Rect(wheel, "Pointer", new Vector2(0f, PointerY), new Vector2(PointerSize)), "Art/UI/WheelPointer");
        window.FortuneWheelHolder = holder;
        window.FortuneWheelPrefab = widget;

        window.PlaysLeftText = Label(Rect(content, "PlaysLeftText", Centre, new Vector2(0f, -350f), new Vector2(440f, 64f)), "SPINS LEFT: 3", 44f,
            Color.White);

        var buttons = Rect(content, "ButtonsGroup", Centre, new Vector2(0f, -530f), new Vector2(640f, 260f));
        var play = AdButton(buttons, "PlayButton", Centre, new Vector2(0f, 60f), new Vector2(440f, 140f), "Green", "SPIN!", 64f, out _);
        window.PlayButton = play;
        window.AdsIcon = play.Transform.Find("AdBadge")!.SceneObject.GetComponent<UiImage>()!;
        window.CloseButton = TextButton(buttons, "CloseButton", Centre, new Vector2(0f, -60f), new Vector2(360f, 70f), "No, thanks", 44f,
            Color.White);
        window.ButtonsGroup = buttons.SceneObject;
        return root;
    }
}
