using System.Numerics;
using Engine;
using Engine.UI;
using Glimmoth.Content.Art;
using Quorvel.Glimmoth.UI;
using static Glimmoth.Content.Templates.Windows.WindowKit;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The in-level display's template: a root window with no full-screen touch target, so the joystick works
/// everywhere but on the settings button. At the top the level bar between the current and next level and
/// the settings button; under it money, the weapon dial and the three key slots (the flying key and its
/// landing points anchored at the top-right corner); in the middle the boss and bonus banners, the praise
/// text and the countdown; low down the tutorial hand.
/// </summary>
public static class GameplayTemplate
{
    public const string Path = "Windows/UIGameplay";
    public const int KeySlots = 3;

    /// <summary>Where the key slots sit, measured from the top-right corner, and their size.</summary>
    public static readonly Vector2 FirstKeySlot = new(-250f, -166f);
    public const float KeySlotSpacing = 60f, KeySlotSize = 54f;

    private static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

    public static Template Register() => Assets.RegisterTemplate(new Template(Path, Build()));

    private static SceneObject Build()
    {
        var display = Root<UIGameplay>("UIGameplay", out var root);
        display.RootWindow = true;
        var content = SafePanel(root.Transform);

        display.SettingsButton = RoundButton(content, "SettingsButton", TopRight, new Vector2(-76f, -70f), 96f, "Blue", "Art/Glyphs/Gear");
        BuildProgress(content, display);
        BuildCounters(content, display);
        BuildWeaponPanel(content, display);
        BuildCentre(content, display);
        return root;
    }

    // [current] ═══ bar ═══ [next], with the per cent under the bar; the bar is tinted by the level's colours.
    private static void BuildProgress(Transform content, UIGameplay display)
    {
        var row = Rect(content, "Progress", Top, new Vector2(0f, -70f), new Vector2(420f, 96f));
        var back = Rect(row, "ProgressBack", Vector2.Zero, new Vector2(300f, 46f));
        display.ProgressBackImage = Image(back, "Art/UI/Card", Color.White.WithAlpha(0.5f));
        display.ProgressBackImage.BorderScale = 1f;
        // A dark rim keeps the pale track readable over a bright level; it hides with the track.
        var rim = Image(Stretched(back, "Rim"), "Art/UI/Frame", LabelOutline.WithAlpha(0.6f));
        rim.Rect.Stretch(-3f, -3f, -3f, -3f);
        rim.BorderScale = 0.75f;
        var fill = Image(Stretched(back, "ProgressFill"), "Art/UI/BarFill", Palette.Pink);
        fill.Rect.Stretch(3f, 3f, 3f, 3f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        display.ProgressImage = fill;
        display.LevelProgressText = Label(Rect(row, "ProgressText", new Vector2(0f, -50f), new Vector2(160f, 40f)), "0%", 30f, Color.White);

        display.CurrentLevelText = LevelBadge(row, "CurrentLevel", -190f, "Art/UI/RoundButtonBlue");
        display.NextLevelText = LevelBadge(row, "NextLevel", 190f, "Art/UI/RoundButtonGrey");
    }

    private static UiText LevelBadge(UiRect row, string name, float x, string sprite)
    {
        var badge = Rect(row, name, new Vector2(x, 0f), new Vector2(84f));
        Image(badge, sprite, kind: ImageKind.Simple);
        return Label(Rect(badge, "Number", new Vector2(0f, 3f), new Vector2(76f, 50f)), "1", 34f, Color.White);
    }

    // Under the bar: money on the left; on the right the keys: three slots (empty and filled), the count and
    // the landing points of the flying key.
    private static void BuildCounters(Transform content, UIGameplay display)
    {
        display.MoneyText = Counter(content, "Money", TopLeft, new Vector2(40f, -166f), new Vector2(280f, 64f), "Art/Items/Coin", out _);

        var keys = Rect(content, "Keys", TopRight, new Vector2(-150f, -166f), new Vector2(280f, 64f));
        Image(keys, "Art/UI/Card", Backing).BorderScale = 32f / 22f;
        display.LootboxesText = Label(Rect(keys, "Count", new Vector2(1f, 0.5f), new Vector2(-42f, 0f), new Vector2(56f, 50f)), "0", 34f, Color.White);

        var disabled = new SceneObject[KeySlots];
        var enabled = new SceneObject[KeySlots];
        var poses = new UiRect[KeySlots];
        for (int i = 0; i < KeySlots; i++)
        {
            var at = FirstKeySlot + new Vector2(i * KeySlotSpacing, 0f);
            var off = Rect(content, $"KeyOff{i + 1}", TopRight, at, new Vector2(KeySlotSize));
            Icon(off, "Art/Items/KeyOff", Color.White.WithAlpha(0.75f));
            var on = Rect(content, $"KeyOn{i + 1}", TopRight, at, new Vector2(KeySlotSize));
            Icon(on, "Art/Items/KeyOn");
            on.SceneObject.SetActive(false);
            disabled[i] = off.SceneObject;
            enabled[i] = on.SceneObject;
            poses[i] = Rect(content, $"KeyPos{i + 1}", TopRight, at, new Vector2(KeySlotSize));
        }
        display.DisabledKeys = disabled;
        display.EnabledKeys = enabled;
        display.KeyPoses = poses;

        var fly = Rect(content, "KeyFly", TopRight, FirstKeySlot, new Vector2(KeySlotSize));
        display.KeyFly = Icon(fly, "Art/Items/KeyOn");
        fly.SceneObject.SetActive(false);
        display.KeyFlyTime = 1f;
    }

    // A round dial under the money: the picked-up weapon's remaining time as a radial ring.
    private static void BuildWeaponPanel(Transform content, UIGameplay display)
    {
        var panel = Rect(content, "WeaponPanel", TopLeft, new Vector2(96f, -270f), new Vector2(104f));
        Image(panel, "Art/UI/WheelSector", Backing.WithAlpha(0.7f), ImageKind.Simple);
        var ring = Image(Rect(panel, "WeaponWorkTimer", Vector2.Zero, new Vector2(96f)), "Art/UI/WheelSector", Palette.Yellow, ImageKind.Simple);
        ring.FillMethod = FillMethod.Radial;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillClockwise = false;
        ring.FillAmount = 0f;
        Image(Rect(panel, "Face", Vector2.Zero, new Vector2(76f)), "Art/UI/WheelSector", Palette.Night, ImageKind.Simple);
        Icon(Rect(panel, "Gun", Vector2.Zero, new Vector2(64f)), Art.Art.Gun(1));
        display.WeaponPanel = panel.SceneObject;
        display.WeaponWorkTimer = ring;
        panel.SceneObject.SetActive(false);
    }

    private static void BuildCentre(Transform content, UIGameplay display)
    {
        display.BossLevelNotification = Banner(content, "BossLevelNotification", "Art/UI/Banner", "BOSS LEVEL!", new Vector2(600f, 130f));
        display.BonusLevelNotification = Banner(content, "BonusLevelNotification", "Art/UI/ButtonPurple", "BONUS LEVEL!", new Vector2(600f, 120f));

        var praise = Rect(content, "PopupText", new Vector2(0f, 250f), new Vector2(690f, 120f));
        display.PopupText = Label(praise, "NICE!", 72f, Palette.Yellow);
        praise.SceneObject.AddComponent<UiGroup>().Alpha = 0f;

        var countdown = Rect(content, "CountdownText", new Vector2(0f, 60f), new Vector2(300f, 240f));
        display.CountdownText = Label(countdown, "3", 200f, Color.White);
        countdown.SceneObject.AddComponent<UiGroup>().Alpha = 0f;

        // The hand sweeps left and right where the thumb would steer.
        var hand = Rect(content, "TutorialHand", new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(420f, 220f));
        var track = Rect(hand, "Track", new Vector2(0f, 50f), new Vector2(360f, 20f));
        Image(track, "Art/UI/BarTrack", Color.White.WithAlpha(0.55f)).BorderScale = 0.45f;
        var finger = Rect(hand, "Hand", new Vector2(0f, -10f), new Vector2(150f));
        Icon(finger, "Art/Items/Hand");
        Idle(finger.SceneObject, "HandSweep", 1.6f, ("localPosition.x", [(0f, -130f), (0.8f, 130f), (1.6f, -130f)]));
        display.TutorialHand = hand.SceneObject;
        hand.SceneObject.SetActive(false);
    }

    private static UiGroup Banner(Transform content, string name, string sprite, string text, Vector2 size)
    {
        var rect = Rect(content, name, new Vector2(0f, 420f), size);
        Image(rect, sprite);
        Label(Rect(rect, "Text", new Vector2(0f, 10f), new Vector2(size.X - 160f, 70f)), text, 48f, Color.White);
        var group = rect.SceneObject.AddComponent<UiGroup>();
        group.Alpha = 0f;
        group.BlocksTouches = false;
        return group;
    }
}
