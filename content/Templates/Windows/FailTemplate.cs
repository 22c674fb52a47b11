using System.Numerics;
using Engine;
using Engine.UI;
using Glimmoth.Content.Art;
using Quorvel.Glimmoth.UI;
using static Glimmoth.Content.Templates.Windows.PopupKit;
using static Glimmoth.Content.Templates.Windows.WindowKit;

namespace Glimmoth.Content.Templates.Windows;

/// <summary>
/// The level-failed window's template: over the dimmed level, a panel titled "LEVEL FAILED" with a ring that
/// runs down around a pulsing heart, the continue button (an ad) under it, and the decline text below the panel.
/// </summary>
public static class FailTemplate
{
    public const string Path = "Windows/UIFail";

    /// <summary>Diameter of the ring and of the face inside it.</summary>
    public const float RingSize = 300f, FaceSize = 232f;

    public static readonly Color RingTrack = Color.FromHex("#E6D6BC");
    public static readonly Color RingFill = Palette.Orange;

    public static Template Register() => Assets.RegisterTemplate(new Template(Path, Build()));

    private static SceneObject Build()
    {
        var window = Root<UIFail>("UIFail", out var root);
        Backdrop(root.Transform);
        var content = SafePanel(root.Transform);

        var panel = Panel(content, "Panel", new Vector2(0f, 50f), new Vector2(600f, 700f));
        Title(panel, "LEVEL FAILED", "Red", 500f, 50f);
        Label(Rect(panel, "Question", new Vector2(0f, 232f), new Vector2(520f, 70f)), "CONTINUE?", 56f, Ink, outline: false);

        // The ring: a track disc, the orange share left (a radial fill from the top), the cream face with the heart.
        var timer = Rect(panel, "Timer", new Vector2(0f, 30f), new Vector2(RingSize));
        Image(Rect(timer, "Track", Vector2.Zero, new Vector2(RingSize)), "Art/UI/WheelSector", RingTrack, ImageKind.Simple);
        var fill = Image(Rect(timer, "Ring", Vector2.Zero, new Vector2(RingSize)), "Art/UI/WheelSector", RingFill, ImageKind.Simple);
        fill.FillMethod = FillMethod.Radial;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillClockwise = true;
        fill.FillAmount = 1f;
        window.TimerProgressImage = fill;
        Image(Rect(timer, "Face", Vector2.Zero, new Vector2(FaceSize)), "Art/UI/WheelSector", Palette.Cream, ImageKind.Simple);
        var heart = Rect(timer, "Heart", Vector2.Zero, new Vector2(176f));
        Icon(heart, "Art/Talents/Health");
        window.TimerImage = heart.SceneObject;

        window.ContinueButton = AdButton(panel, "ContinueButton", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(470f, 140f),
            "Green", "CONTINUE", 52f, out _);
        window.NoThanksButton = TextButton(content, "NoThanksButton", new Vector2(0.5f, 0.5f), new Vector2(0f, -400f), new Vector2(360f, 80f),
            "No, thanks", 44f, Color.White);

        window.PopupFX = PopupFx(root, panel, timer, window.ContinueButton.Transform);
        return root;
    }
}
