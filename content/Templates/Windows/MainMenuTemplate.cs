using System.Numerics;
using Engine;
using Engine.UI;
using Glimmoth.Content.Art;
using Quorvel.Glimmoth.UI;
using static Glimmoth.Content.Templates.Windows.WindowKit;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The main menu's template: a root window over a full-screen touch blocker (the joystick must not start under
/// the menu). At the top the money and key counters, the settings button, the level ribbon and the level
/// strip; at the sides the fortune-wheel and shop buttons and the video link; at the bottom the big play button.
/// </summary>
public static class MainMenuTemplate
{
    public const string Path = "Windows/UIMain";

    /// <summary>Slots of the level strip and the distance between their centres.</summary>
    public const int StripSlots = GameContent.LevelStripSlots;
    public const float StripSpacing = 120f;
    /// <summary>Every slot's base rectangle; the strip scales the icons on it by level kind.</summary>
    public const float SlotBaseSize = 16f;

    public static readonly Color LockedColor = Color.FromHex("#FFFFFF66");
    public static readonly Color UnlockedColor = Color.FromHex("#FFD23D");

    private static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f), Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    public static Template Register() => Assets.RegisterTemplate(new Template(Path, Build()));

    private static SceneObject Build()
    {
        var menu = Root<UIMain>("UIMain", out var root);
        menu.RootWindow = true;
        Blocker(root.Transform);
        var content = SafePanel(root.Transform);

        // Money and chest keys, top left.
        menu.MoneyAmountText = Counter(content, "Money", TopLeft, new Vector2(40f, -70f), new Vector2(300f, 72f), "Art/Items/Coin", out _);
        menu.BoxCountText = Counter(content, "Keys", TopLeft, new Vector2(40f, -160f), new Vector2(170f, 60f), "Art/Items/KeyOn", out var keys);

        // Settings and the hidden developer button, top right.
        menu.SettingsButton = RoundButton(content, "SettingsButton", TopRight, new Vector2(-80f, -80f), 104f, "Blue", "Art/Glyphs/Gear");
        var dev = RoundButton(content, "DevButton", TopRight, new Vector2(-80f, -300f), 76f, "Grey", null);
        Label(Rect(dev.Transform, "Label", Vector2.Zero, new Vector2(70f, 40f)), "DEV", 24f, Color.White);
        menu.DevButton = dev;
        // Nothing in a player's game uses it: it stays out of sight (and out of reach) from the first frame,
        // not only once the menu's zone has loaded.
        dev.SceneObject.SetActive(false);
        menu.VideoPanelButton = RoundButton(content, "VideoPanelButton", TopRight, new Vector2(-80f, -196f), 92f, "Red", "Art/Glyphs/Video");

        // The level: a ribbon with the label and number, the strip of this page's levels under it.
        var ribbon = Rect(content, "LevelRibbon", Top, new Vector2(0f, -292f), new Vector2(500f, 118f));
        Image(ribbon, "Art/UI/Banner");
        menu.LevelText = Label(Rect(ribbon, "LevelText", new Vector2(0f, 12f), new Vector2(360f, 74f)), "LEVEL 1", 52f, Color.White);
        menu.UiLevelProgress = BuildStrip(content);

        // Fortune wheel (left) and shop (right) above the play button; both appear after the first level.
        var wheel = BuildWheelButton(content, menu);
        var shop = RoundButton(content, "ShopButton", Bottom, new Vector2(220f, 420f), 150f, "Orange", "Art/Glyphs/Shop");
        Label(Rect(shop.Transform, "Label", new Vector2(0f, -100f), new Vector2(190f, 50f)), "SHOP", 38f, Color.White);
        var badge = Rect(shop.Transform, "Badge", new Vector2(54f, 54f), new Vector2(56f));
        Icon(badge, "Art/UI/Badge");
        menu.ShopButton = shop;
        menu.ShopNotification = badge.SceneObject;

        // The play button: big, glossy, with a gentle breathing pulse.
        var play = PillButton(content, "PlayButton", Bottom, new Vector2(0f, 200f), new Vector2(470f, 164f), "Green", "PLAY", 82f, out _);
        Idle(play.SceneObject, "PlayPulse", 1.6f, ("localScale", [(0f, 1f), (0.8f, 1.05f), (1.6f, 1f)]));
        menu.PlayButton = play;

        menu.DisableOnFirstLaunchObjects = [shop.SceneObject, wheel, keys.SceneObject];
        return root;
    }

    // Five slots 120 apart over a translucent backing and a track, with the current-level marker behind them.
    private static UILevelProgress BuildStrip(Transform content)
    {
        var strip = Rect(content, "LevelProgress", Top, new Vector2(0f, -440f), new Vector2(640f, 150f));
        Image(strip, "Art/UI/Card", Backing).BorderScale = 2f;
        float half = (StripSlots - 1) * StripSpacing / 2f;
        // The track runs under every slot whole, so the pale unreached slots all read alike.
        Image(Rect(strip, "Track", Vector2.Zero, new Vector2(2f * half + 30f, 14f)), "Art/UI/BarTrack", Color.White.WithAlpha(0.8f)).BorderScale = 0.3f;

        var marker = Rect(strip, "ProgressFX", Vector2.Zero, new Vector2(120f));
        var rays = Rect(marker, "Rays", Vector2.Zero, new Vector2(150f));
        Icon(rays, "Art/UI/Rays", Palette.Yellow.WithAlpha(0.85f));
        Idle(rays.SceneObject, "RaysTurn", 8f, ("localEulerAngles.z", [(0f, 0f), (8f, -360f)]));
        Icon(Rect(marker, "Glow", Vector2.Zero, new Vector2(110f)), "Art/UI/Glow", Palette.Yellow);

        var progress = strip.SceneObject.AddComponent<UILevelProgress>();
        var icons = new List<UiImage>();
        for (int i = 0; i < StripSlots; i++)
        {
            var slot = Rect(strip, $"Level{i + 1}", new Vector2(-half + i * StripSpacing, 0f), new Vector2(SlotBaseSize));
            icons.Add(Icon(slot, "Art/Levels/Default", LockedColor));
            slot.LocalScale = new Vector3(UILevelProgress.DefaultScale);
        }
        progress.Icons = icons;
        progress.LockedColor = LockedColor;
        progress.UnlockedColor = UnlockedColor;
        progress.ProgressFX = marker.SceneObject;
        marker.SceneObject.SetActive(false);
        return progress;
    }

    // A small fortune wheel on a round purple button: six paint-coloured sectors under a gold rim that turn
    // while a free spin is ready, a fixed pointer, a glow behind, "SPIN!" or the countdown under it.
    private static SceneObject BuildWheelButton(Transform content, UIMain menu)
    {
        // The glow and the button share a holder, so the first launch hides both.
        var holder = Rect(content, "FortuneWheel", Bottom, new Vector2(-220f, 420f), new Vector2(150f));
        var light = Rect(holder, "FortuneWheelLight", Vector2.Zero, new Vector2(260f));
        Icon(light, "Art/UI/Glow", Palette.Yellow);
        Idle(light.SceneObject, "WheelGlow", 1.2f, ("localScale", [(0f, 0.92f), (0.6f, 1.06f), (1.2f, 0.92f)]));

        var button = RoundButton(holder, "FortuneWheelButton", new Vector2(0.5f), Vector2.Zero, 150f, "Purple", null);
        var group = button.SceneObject.AddComponent<UiGroup>();
        var wheel = Rect(button.Transform, "Wheel", new Vector2(0f, 4f), new Vector2(112f));
        var colours = new[] { Palette.Red, Palette.Yellow, Palette.Green, Palette.Blue, Palette.Pink, Palette.Orange };
        for (int i = 0; i < colours.Length; i++)
        {
            var sector = Image(Rect(wheel, $"Sector{i + 1}", Vector2.Zero, new Vector2(100f)), "Art/UI/WheelSector", colours[i], ImageKind.Simple);
            sector.FillMethod = FillMethod.Radial;
            sector.FillOrigin = FillOrigin.Top;
            sector.FillAmount = 1f / colours.Length;
            sector.Rect.LocalEulerAngles = new Vector3(0f, 0f, -60f * i);
        }
        Icon(Rect(wheel, "Rim", Vector2.Zero, new Vector2(112f)), "Art/UI/WheelRim");
        Icon(Rect(wheel, "Hub", Vector2.Zero, new Vector2(34f)), "Art/UI/WheelHub");
        Icon(Rect(button.Transform, "Pointer", new Vector2(0f, 60f), new Vector2(40f)), "Art/UI/WheelPointer");

        menu.FortuneWheelButton = button;
        menu.FortuneWheelCanvasGroup = group;
        menu.FortuneWheelAnimator = Idle(wheel.SceneObject, "WheelTurn", 6f, ("localEulerAngles.z", [(0f, 0f), (6f, -360f)]));
        menu.FortuneWheelLight = light.SceneObject;
        menu.FortuneWheelText = Label(Rect(button.Transform, "SpinText", new Vector2(0f, -100f), new Vector2(190f, 50f)), "SPIN!", 40f, Palette.Yellow);
        var time = Label(Rect(button.Transform, "TimeText", new Vector2(0f, -100f), new Vector2(190f, 50f)), "00:00", 36f, Color.White);
        time.SceneObject.SetActive(false);
        menu.FortuneWheelTimeText = time;
        return holder.SceneObject;
    }
}
