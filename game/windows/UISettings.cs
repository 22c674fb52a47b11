using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth.Managers;
using R3;
using Zanthope.Common;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.UI;
using ModuleRegistry = Zanthope.Common.Modules.Modules;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// The settings window: switches for vibration, sound and music that invert the player's saved settings, a
/// rate button that asks the level flow for the rate-us window, the money counter, and back. Its bindings are
/// made once, when its zone loads, for the window's lifetime.
/// </summary>
/// <remarks>
/// Its zone step resolves the window manager's contract at once, so its template belongs in the second window
/// folder, whose windows are created after that contract is registered.
/// </remarks>
public class UISettings : UIWindowX
{
    private UIWindowPopupFx _openFx = null!;
    private UiButton _backButton = null!;
    private UiButton _vibrationButton = null!;
    private UiButton _soundButton = null!;
    private UiButton _musicButton = null!;
    private UiButton _rateUsButton = null!;
    private UiText _moneyText = null!;
    private Color _enabledColor = Color.FromHex("#4CD964");
    private Color _disabledColor = Color.FromHex("#B0B0B0");
    private float _enabledPosX = 30f;
    private float _disabledPosX = -30f;
    private UiImage _vibrationToggleImage = null!;
    private UiRect _vibrationToggleRectT = null!;
    private UiImage _soundToggleImage = null!;
    private UiRect _soundToggleRectT = null!;
    private UiImage _musicToggleImage = null!;
    private UiRect _musicToggleRectT = null!;
    [NonSerialized] private CUISettings? _contract;
    [NonSerialized] private CData? _data;
    [NonSerialized] private CGameplay? _gameplay;
    [NonSerialized] private CancellationTokenSource? _zone;
    // The window opened over this one while it was covered, and whether it closes as soon as it is shown again.
    [NonSerialized] private UIBaseX? _coveredBy;
    [NonSerialized] private bool _closeWhenShown;

    public UIWindowPopupFx OpenFx { get => _openFx; set => _openFx = value; }
    public UiButton BackButton { get => _backButton; set => _backButton = value; }
    public UiButton VibrationButton { get => _vibrationButton; set => _vibrationButton = value; }
    public UiButton SoundButton { get => _soundButton; set => _soundButton = value; }
    public UiButton MusicButton { get => _musicButton; set => _musicButton = value; }
    public UiButton RateUsButton { get => _rateUsButton; set => _rateUsButton = value; }
    public UiText MoneyText { get => _moneyText; set => _moneyText = value; }
    /// <summary>Designer data: a switch knob's colour when on and off.</summary>
    public Color EnabledColor { get => _enabledColor; set => _enabledColor = value; }
    public Color DisabledColor { get => _disabledColor; set => _disabledColor = value; }
    /// <summary>Designer data: a knob's horizontal anchored position when on and off.</summary>
    public float EnabledPosX { get => _enabledPosX; set => _enabledPosX = value; }
    public float DisabledPosX { get => _disabledPosX; set => _disabledPosX = value; }
    public UiImage VibrationToggleImage { get => _vibrationToggleImage; set => _vibrationToggleImage = value; }
    public UiRect VibrationToggleRectT { get => _vibrationToggleRectT; set => _vibrationToggleRectT = value; }
    public UiImage SoundToggleImage { get => _soundToggleImage; set => _soundToggleImage = value; }
    public UiRect SoundToggleRectT { get => _soundToggleRectT; set => _soundToggleRectT = value; }
    public UiImage MusicToggleImage { get => _musicToggleImage; set => _musicToggleImage = value; }
    public UiRect MusicToggleRectT { get => _musicToggleRectT; set => _musicToggleRectT = value; }

    public override Contract GetContract() => _contract ??= this.Get<CUISettings>();

    // ---------------- zone step ----------------

    protected override void OnZoneLoaded()
    {
        _zone?.Cancel();
        _zone = new CancellationTokenSource();
        ZoneStep(_zone.Token).Forget();
    }

    protected override void OnZoneUnloaded()
    {
        // A zone step still waiting for its contracts ends with the zone.
        _zone?.Cancel();
        _zone = null;
    }

    private async Task ZoneStep(CancellationToken zone)
    {
        var life = LifetimeDisposables;
        BindWindowCommands((CUISettings)GetContract());

        // Resolved at once: an error here (no window manager contract yet) ends the zone step unbound.
        var ui = ModuleRegistry.All.Resolve<CUI>()
                 ?? throw new InvalidOperationException("[UISettings] The window manager's contract is not registered: the settings window must be created from the \"Windows2/\" folder.");
        // Lives as long as the button: the zone step runs once per window, and nothing switches zones.
        _backButton.Clicked.Subscribe(ui.Back, static (_, b) => b.Execute()).AddTo(_backButton);
        ui.CurrentWindow.Subscribe(this, static (top, w) =>
        {
            if (w.Covered && w._coveredBy == null && top != w) w._coveredBy = top;
        }).AddTo(life);

        _data = await App.Common.WhenRegistered<CData>(zone);
        _gameplay = await App.Common.WhenRegistered<CGameplay>(zone);
        var settings = _data.Settings;

        _rateUsButton.Clicked.Subscribe(_gameplay, static (_, g) => g.ShowRateUs.Execute(true)).AddTo(life);
        _data.Game.Money.Subscribe(this, static (m, w) => w._moneyText.Text = WindowText.MoneyFloored(m)).AddTo(life);

        settings.VibrationsEnabled.Subscribe(this, static (on, w) => w.Toggle(on, w._vibrationToggleRectT, w._vibrationToggleImage)).AddTo(life);
        settings.SoundEnabled.Subscribe(this, static (on, w) => w.Toggle(on, w._soundToggleRectT, w._soundToggleImage)).AddTo(life);
        settings.MusicEnabled.Subscribe(this, static (on, w) => w.Toggle(on, w._musicToggleRectT, w._musicToggleImage)).AddTo(life);

        _vibrationButton.Clicked.Subscribe(settings.VibrationsEnabled, static (_, s) => s.Value = !s.Value).AddTo(life);
        _soundButton.Clicked.Subscribe(settings.SoundEnabled, static (_, s) => s.Value = !s.Value).AddTo(life);
        _musicButton.Clicked.Subscribe(settings.MusicEnabled, static (_, s) => s.Value = !s.Value).AddTo(life);
    }

    /// <summary>Places a knob at its on or off position (its height unchanged) and colours it; no animation.</summary>
    public void Toggle(bool enable, UiRect rectT, UiImage icon)
    {
        rectT.AnchoredPosition = new Vector2(enable ? _enabledPosX : _disabledPosX, rectT.AnchoredPosition.Y);
        icon.Color = enable ? _enabledColor : _disabledColor;
    }

    // ---------------- show and hide ----------------

    protected override void OnShowBegin()
    {
        // Opened in a level, the settings went under the window of the level's end: that level is over, and
        // shown again the settings would stand over the next windows and over the next level as it loads.
        _closeWhenShown = ShownAgain && _coveredBy is UIWin or UIFail;
        _coveredBy = null;
        base.OnShowBegin();
        _openFx.StartFx();
    }

    // Closing inside the showing would let the showing make the window visible again after the close.
    protected override void OnShowEnd()
    {
        base.OnShowEnd();
        if (!_closeWhenShown) return;
        _closeWhenShown = false;
        ((CUISettings)GetContract()).Close.Execute();
    }

    protected override void OnHideBegin()
    {
        base.OnHideBegin();
        _openFx.CancelFx();
    }
}
