using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using R3;

namespace Sdk.Ads;

/// <summary>
/// The simulated ad on screen: paint blobs bounce on the card while the ad plays, the bar and the countdown
/// follow the session's real time, and the close button appears once the ad may be closed.
/// </summary>
public sealed class AdOverlayView : Component
{
    [NonSerialized] private UiImage[] _blobs = [];
    [NonSerialized] private UiText _title = null!;
    [NonSerialized] private UiText _format = null!;
    [NonSerialized] private UiImage _bar = null!;
    [NonSerialized] private UiText _countdown = null!;
    [NonSerialized] private UiText _hint = null!;
    [NonSerialized] private UiButton _close = null!;
    [NonSerialized] private IDisposable? _closeClicks;

    /// <summary>The ad shown, until it is hidden.</summary>
    public AdSession? Session { get; private set; }

    public UiButton CloseButton => _close;
    public string CountdownText => _countdown.Text;
    public string HintText => _hint.Text;

    internal void Bind(UiImage[] blobs, UiText title, UiText format, UiImage bar, UiText countdown, UiText hint, UiButton close)
    {
        _blobs = blobs;
        _title = title;
        _format = format;
        _bar = bar;
        _countdown = countdown;
        _hint = hint;
        _close = close;
        _closeClicks?.Dispose();
        _closeClicks = close.Clicked.Subscribe(_ => Session?.RequestClose());
    }

    internal void Show(AdSession session)
    {
        Session = session;
        _title.Text = session.Format == AdFormat.RewardedVideo ? "PAINT PARTY" : "SPLASH SALE";
        _format.Text = session.Format == AdFormat.RewardedVideo ? "Rewarded video" : "Interstitial ad";
        SceneObject.SetActive(true);
        Refresh();
    }

    internal void Hide()
    {
        Session = null;
        SceneObject.SetActive(false);
    }

    protected override void OnUpdate() => Refresh();

    protected override void OnDestroy() => _closeClicks?.Dispose();

    // Each countdown text is made once per number of seconds and kept: an ad shows the same few again and again,
    // and a text set to the value it has changes nothing, so the frames of an ad allocate nothing.
    private static readonly string?[] RewardIn = new string?[61], CloseIn = new string?[61];

    private static string Seconds(string?[] made, string format, int left) =>
        (uint)left < (uint)made.Length
            ? made[left] ??= string.Format(CultureInfo.InvariantCulture, format, left)
            : string.Format(CultureInfo.InvariantCulture, format, left);

    private void Refresh()
    {
        var s = Session;
        if (s == null) return;
        bool rewarded = s.Format == AdFormat.RewardedVideo;
        float length = rewarded ? s.PlaySeconds : s.ClosableAfterSeconds;
        _bar.FillAmount = length > 0f ? Math.Clamp(s.Elapsed / length, 0f, 1f) : 1f;
        int left = (int)MathF.Ceiling(s.Remaining);
        if (rewarded)
        {
            _countdown.Text = s.Watched ? "Reward earned!" : Seconds(RewardIn, "Reward in {0}", left);
            _hint.Text = !s.Watched && s.CanClose ? "Closing now gives no reward" : "";
        }
        else
        {
            _countdown.Text = s.CanClose ? "" : Seconds(CloseIn, "You can close the ad in {0}", left);
            _hint.Text = "";
        }
        _close.SceneObject.SetActive(s.CanClose);
        Animate(s.Elapsed);
    }

    private void Animate(float t)
    {
        // Blobs drift on slow Lissajous paths inside the card, so the "video" visibly plays.
        for (int i = 0; i < _blobs.Length; i++)
        {
            float phase = i * 1.7f;
            float x = MathF.Sin(t * (0.9f + i * 0.23f) + phase) * 200f;
            // Kept below the title lines and above the note.
            float y = MathF.Cos(t * (0.7f + i * 0.31f) + phase * 0.6f) * 150f - 80f;
            float size = 80f + 40f * (0.5f + 0.5f * MathF.Sin(t * 1.3f + phase));
            var r = _blobs[i].Rect;
            r.AnchoredPosition = new Vector2(x, y);
            r.SizeDelta = new Vector2(size, size);
        }
    }
}
