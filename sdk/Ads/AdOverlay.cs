/*
 * Builds and switches the two object trees behind the simulated ads. ShowAd makes sure the overlay
 * exists and hands the session to its AdOverlayView, which from then on refreshes itself from that
 * session until HideAd. ShowBanner sizes and places its strip anew on each call, and a click on
 * the strip goes to AdMediationSdk.Current. Both trees start from Canvas, are filled through the
 * Rect, Image and Text helpers, and are returned inactive, so nothing shows until a Show call
 * activates them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using R3;

namespace Sdk.Ads;

/// <summary>
/// Draws the simulated ads: a full-screen overlay on a canvas of its own, sorted above every other canvas
/// and outside any window stack, that takes every pointer press while it is shown (a countdown, then a
/// close button); and a banner strip on a second canvas. Its objects are built on first use, kept across
/// scene loads, and rebuilt if something destroyed them.
/// </summary>
public sealed class AdOverlay : IAdPresenter
{
    /// <summary>The overlay's sort order: above every canvas the game makes.</summary>
    public const int OverlaySortOrder = short.MaxValue;
    /// <summary>
    /// One below the overlay, so a full-screen ad covers a banner that is still showing.
    /// </summary>
    public const int BannerSortOrder = short.MaxValue - 1;
    public const string OverlayName = "AdOverlay";
    public const string BannerName = "AdBanner";

    private AdOverlayView? _view;
    private SceneObject? _banner;

    public void ShowAd(AdSession session)
    {
        if (!_view.IsAlive()) _view = Build();
        _view!.Show(session);
    }

    public void HideAd()
    {
        // Hiding before the first ad does nothing and builds nothing.
        if (_view.IsAlive()) _view!.Hide();
    }

    public void ShowBanner(BannerSize size, BannerPosition position)
    {
        if (!_banner.IsAlive()) _banner = BuildBanner();
        // The lookup depends on the child name given in BuildBanner; change both together.
        var strip = (UiRect)_banner!.Transform.Find("Strip")!;
        // A phone screen is 360 units wide; ours is Screen.Width pixels.
        float k = Screen.Width / 360f;
        // The same point serves as anchor and pivot, so the strip lies flush against its edge at
        // offset zero. On a 1080-pixel-wide screen k is 3, and a 320 x 50 banner becomes 960 x
        // 150.
        float y = position == BannerPosition.Top ? 1f : 0f;
        strip.Set(new Vector2(0.5f, y), new Vector2(0.5f, y), new Vector2(0.5f, y), Vector2.Zero, new Vector2(size.Width * k, size.Height * k));
        _banner.SetActive(true);
    }

    public void HideBanner()
    {
        if (_banner.IsAlive()) _banner!.SetActive(false);
    }

    private static UiRect Canvas(string name, int sortOrder)
    {
        // The factory gives the object a UiRect as its transform, which the cast on return relies
        // on.
        var obj = SceneObject.Create(name, null, o => new UiRect(o));
        obj.PersistAcrossLoads = true;
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return (UiRect)obj.Transform;
    }

    /// <summary>
    /// Pins the rectangle to a single anchor point with a central pivot, so position is the offset
    /// of its centre from that point and size is its literal size.
    /// </summary>
    internal static UiRect Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = (UiRect)SceneObject.Create(name, parent, o => new UiRect(o)).Transform;
        r.Set(anchor, anchor, new Vector2(0.5f, 0.5f), position, size);
        return r;
    }

    internal static UiImage Image(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color color)
    {
        var img = Rect(name, parent, anchor, position, size).SceneObject.AddComponent<UiImage>();
        img.Sprite = sprite;
        // Only the left border is tested, so a sprite without one keeps the default kind.
        if (sprite != null && sprite.Border.Left > 0) img.Kind = ImageKind.Sliced;
        img.Color = color;
        return img;
    }

    internal static UiText Text(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color, bool bold = false)
    {
        var t = Rect(name, parent, anchor, position, size).SceneObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Bold = bold;
        t.Color = color;
        // Labels let presses through to the image behind them, such as the close button.
        t.RaycastTarget = false;
        return t;
    }

    private static AdOverlayView Build()
    {
        var root = Canvas(OverlayName, OverlaySortOrder);
        var centre = new Vector2(0.5f, 0.5f);
        var top = new Vector2(0.5f, 1f);

        // The blocker covers the whole screen and is a pointer target: nothing beneath gets a press.
        var blocker = Image("Blocker", root, centre, Vector2.Zero, Vector2.Zero, null, Color.FromHex("#10111C"));
        // Replaces the zero size passed above. Unlike the decorative images, the blocker keeps its
        // raycast setting.
        blocker.Rect.Stretch();

        // Centred 70 right of and 60 below the top-left corner, so a width of 92 spans 24 to 116.
        var badge = Image("Badge", root, new Vector2(0f, 1f), new Vector2(70, -60), new Vector2(92, 44),
            AdOverlaySprites.Badge, Color.White);
        badge.RaycastTarget = false;
        Text("Label", badge.Transform, centre, Vector2.Zero, new Vector2(92, 44), "AD", 26, Color.FromHex("#2B2233"), bold: true);

        var card = Image("Card", root, centre, new Vector2(0, 60), new Vector2(600, 780),
            AdOverlaySprites.Card, Color.White);
        card.RaycastTarget = false;
        var splat = AdOverlaySprites.Splat;
        // Needs as many blobs as there are colours below, since both are indexed together.
        var blobs = new UiImage[5];
        string[] blobColours = ["#FFD23D", "#3DDCFF", "#7BE22F", "#FFFFFF", "#FF8A00"];
        for (int i = 0; i < blobs.Length; i++)
        {
            // The white splat takes its colour from the tint. Position and size are only starting
            // values: the view's Animate overwrites both on every refresh.
            blobs[i] = Image("Blob" + i, card.Transform, centre, Vector2.Zero, new Vector2(120, 120), splat, Color.FromHex(blobColours[i]).WithAlpha(0.85f));
            blobs[i].RaycastTarget = false;
        }
        var title = Text("Title", card.Transform, top, new Vector2(0, -120), new Vector2(540, 90), "PAINT PARTY", 68, Color.White, bold: true);
        var format = Text("Format", card.Transform, top, new Vector2(0, -200), new Vector2(540, 50), "", 32, Color.White.WithAlpha(0.9f));
        Text("Note", card.Transform, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(540, 80),
            "A simulated ad: nothing is loaded from or sent to anywhere.", 24, Color.White.WithAlpha(0.85f));

        var barBack = Image("ProgressBack", root, centre, new Vector2(0, -400), new Vector2(560, 22),
            AdOverlaySprites.BarBack, Color.White);
        barBack.RaycastTarget = false;
        var bar = Image("Fill", barBack.Transform, centre, Vector2.Zero, new Vector2(560, 22),
            AdOverlaySprites.BarFill, Color.White);
        // Undoes the sliced kind that Image may have chosen, because the fill works by cutting the
        // whole picture. The view sets the amount from 0 to 1.
        bar.Kind = ImageKind.Simple;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;

        var countdown = Text("Countdown", root, centre, new Vector2(0, -460), new Vector2(640, 50), "", 34, Color.White, bold: true);
        var hint = Text("Hint", root, centre, new Vector2(0, -510), new Vector2(640, 40), "", 24, Color.FromHex("#B7B9D6"));

        var closeImage = Image("Close", root, new Vector2(1f, 1f), new Vector2(-70, -60), new Vector2(84, 84),
            AdOverlaySprites.Close, Color.White);
        var close = closeImage.SceneObject.AddComponent<UiButton>();
        Text("Label", closeImage.Transform, centre, new Vector2(0, 3), new Vector2(84, 84), "×", 52, Color.FromHex("#2B2233"), bold: true);

        var view = root.SceneObject.AddComponent<AdOverlayView>();
        // Must come before the first Show, which writes to these texts; it also subscribes the
        // close button.
        view.Bind(blobs, title, format, bar, countdown, hint, close);
        root.SceneObject.SetActive(false);
        return view;
    }

    private static SceneObject BuildBanner()
    {
        var root = Canvas(BannerName, BannerSortOrder);
        var bottom = new Vector2(0.5f, 0f);
        // Anchor and size are provisional, as ShowBanner sets both before activating the strip.
        var strip = Image("Strip", root, bottom, Vector2.Zero, new Vector2(640, 100),
            AdOverlaySprites.Banner, Color.White);
        Text("Label", strip.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 90), "AD  ·  Simulated banner", 28, Color.White, bold: true);
        var button = strip.SceneObject.AddComponent<UiButton>();
        // Current is read at click time, so a banner kept across loads reaches whichever SDK
        // instance is current then.
        button.Clicked.Subscribe(static _ => AdMediationSdk.Current.ClickBanner());
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }
}
