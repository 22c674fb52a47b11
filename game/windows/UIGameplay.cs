using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Managers;
using R3;
using Sdk.Localization;
using Zanthope.Common;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.Input;
using Zanthope.Common.Modules.UI;
using ModuleRegistry = Zanthope.Common.Modules.Modules;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// The in-level display: current and next level, the progress bar in the level's colours, money and chest
/// keys with a key that flies to its slot, a picked-up weapon's remaining time, the boss and bonus banners,
/// praise texts, the bonus countdown, the tutorial hand and a settings button. It binds its contract first and
/// then awaits what it displays; its show step relies on those contracts being there.
/// </summary>
public class UIGameplay : UIWindowX
{
    /// <summary>When the boss and bonus banners fade in and out, and how long each fade takes (game time).</summary>
    public const float BannerInDelay = 2f, BannerOutDelay = 4.5f, BannerFade = 0.3f;
    /// <summary>The praise and countdown texts' pop: start scale, growth, fade-in and fade-out (real time).</summary>
    public const float PopupStartScale = 0.3f, PopupGrow = 0.3f, PopupFadeIn = 0.2f, PopupFadeOut = 0.3f;
    /// <summary>Seconds the progress bar takes to rise to a new share (real time).</summary>
    public const float ProgressGlide = 0.25f;

    [NonSerialized] private CUIGameplay? _contract;
    private UiButton settingsButton = null!;
    private UiImage progressImage = null!;
    private UiImage? fillBar;
    private Func<float>? getFill;
    private Action<float>? setFill;
    // The bar's glide, run again for each painted human once the last one has stopped.
    private Tween? fillGlide;
    private UiImage progressBackImage = null!;
    private UiText levelProgressText = null!;
    private UiText currentLevelText = null!;
    private UiText nextLevelText = null!;
    private UiText moneyText = null!;
    private UiText lootboxesText = null!;
    private SceneObject[] disabledKeys = [];
    private SceneObject[] enabledKeys = [];
    private SceneObject weaponPanel = null!;
    private UiImage weaponWorkTimer = null!;
    private UiGroup bossLevelNotification = null!;
    private UiGroup bonusLevelNotification = null!;
    private SceneObject _tutorialHand = null!;
    private UiText popupText = null!;
    private UiText countdownText = null!;
    private UiImage keyFly = null!;
    private UiRect[] keyPoses = [];
    private float keyFlyTime = 1f;
    [NonSerialized] private UiGroup? popupTextCanvasGroup;
    [NonSerialized] private UiGroup? countdownTextCanvasGroup;
    [NonSerialized] private CData? dataManager;
    [NonSerialized] private CConfig? configManager;
    [NonSerialized] private CGameplay? gameplayManager;
    [NonSerialized] private IDisposable? weaponWorkDisposable;
    [NonSerialized] private int lastCollectedKeys;
    [NonSerialized] private readonly CompositeDisposable countdownDisposables = new();
    [NonSerialized] private CancellationTokenSource? _zone;

    public UiButton SettingsButton { get => settingsButton; set => settingsButton = value; }
    /// <summary>Designer data: the level's progress bar (a filled image).</summary>
    public UiImage ProgressImage { get => progressImage; set => progressImage = value; }
    public UiImage ProgressBackImage { get => progressBackImage; set => progressBackImage = value; }
    public UiText LevelProgressText { get => levelProgressText; set => levelProgressText = value; }
    public UiText CurrentLevelText { get => currentLevelText; set => currentLevelText = value; }
    public UiText NextLevelText { get => nextLevelText; set => nextLevelText = value; }
    public UiText MoneyText { get => moneyText; set => moneyText = value; }
    public UiText LootboxesText { get => lootboxesText; set => lootboxesText = value; }
    /// <summary>Designer data: the empty key slots.</summary>
    public SceneObject[] DisabledKeys { get => disabledKeys; set => disabledKeys = value; }
    /// <summary>Designer data: the filled key slots, same length and order as <see cref="DisabledKeys"/>.</summary>
    public SceneObject[] EnabledKeys { get => enabledKeys; set => enabledKeys = value; }
    public SceneObject WeaponPanel { get => weaponPanel; set => weaponPanel = value; }
    /// <summary>Designer data: the remaining share of a picked-up weapon's time (a filled image).</summary>
    public UiImage WeaponWorkTimer { get => weaponWorkTimer; set => weaponWorkTimer = value; }
    public UiGroup BossLevelNotification { get => bossLevelNotification; set => bossLevelNotification = value; }
    public UiGroup BonusLevelNotification { get => bonusLevelNotification; set => bonusLevelNotification = value; }
    public SceneObject TutorialHand { get => _tutorialHand; set => _tutorialHand = value; }
    /// <summary>Designer data: the praise text; its object carries a canvas group.</summary>
    public UiText PopupText { get => popupText; set => popupText = value; }
    /// <summary>Designer data: the bonus countdown; its object carries a canvas group.</summary>
    public UiText CountdownText { get => countdownText; set => countdownText = value; }
    public UiImage KeyFly { get => keyFly; set => keyFly = value; }
    /// <summary>Designer data: where the flying key lands for the 1st, 2nd and 3rd key.</summary>
    public UiRect[] KeyPoses { get => keyPoses; set => keyPoses = value; }
    public float KeyFlyTime { get => keyFlyTime; set => keyFlyTime = value; }

    public override Contract GetContract() => _contract ??= this.Get<CUIGameplay>();

    // ---------------- zone step ----------------

    protected override void OnZoneLoaded()
    {
        // The contract first, so the display can be opened at once.
        BindWindowCommands((CUIGameplay)GetContract());
        _zone?.Cancel();
        _zone = new CancellationTokenSource();
        ZoneStep(_zone.Token).Forget();
    }

    protected override void OnZoneUnloaded()
    {
        _zone?.Cancel();
        _zone = null;
        countdownDisposables.Clear();
    }

    private async Task ZoneStep(CancellationToken zone)
    {
        configManager = await App.Common.WhenRegistered<CConfig>(zone);
        dataManager = await App.Common.WhenRegistered<CData>(zone);
        gameplayManager = await App.Common.WhenRegistered<CGameplay>(zone);
        soundManager = await App.Common.WhenRegistered<CSound>(zone);
        var life = LifetimeDisposables;
        var game = dataManager.Game;
        var gameplay = gameplayManager;

        game.Level.Subscribe(this, static (l, w) =>
        {
            w.currentLevelText.Text = WindowText.Count(l + 1);
            w.nextLevelText.Text = WindowText.Count(l + 2);
        }).AddTo(life);
        gameplay.LevelProgress.Subscribe(this, static (p, w) =>
        {
            w.FillProgress(p);
            w.levelProgressText.Text = WindowText.Percent(p);
        }).AddTo(life);
        game.Money.Subscribe(this, static (m, w) => w.moneyText.Text = WindowText.MoneyExact(m)).AddTo(life);
        game.Lootboxes.Subscribe(this, static (n, w) => w.lootboxesText.Text = WindowText.Count(n)).AddTo(life);
        gameplay.Player.Where(static p => p.IsAlive()).Subscribe(this, static (p, w) => w.WatchWeapon(p!)).AddTo(life);
        gameplay.ColorConfig.Where(static c => c != null).Subscribe(this, static (c, w) =>
        {
            w.progressImage.Color = c!.ProgressBarColor;
            w.progressBackImage.Color = c.ProgressBarBackColor;
        }).AddTo(life);

        popupTextCanvasGroup = popupText.GetComponent<UiGroup>();
        countdownTextCanvasGroup = countdownText.GetComponent<UiGroup>();

        gameplay.PaintedHumanNumber.Subscribe(this, static (n, w) => w.Praise(n)).AddTo(life);
        gameplay.BombExploded.Subscribe(this, static (_, w) =>
        {
            w.popupText.Text = LocalizationTable.Get(App.LocPrefix + w.configManager!.Core.BombExplosionPopupText);
            w.ShowTextPopup();
        }).AddTo(life);
        settingsButton.Clicked.Subscribe(static _ => UIManagerX.Windows.Resolve<CUISettings>()?.Open.Execute()).AddTo(life);
        gameplay.ShowTutorialHand.Subscribe(this, static (_, w) => w.TutorialStep().Forget()).AddTo(life);
        gameplay.IsBonusLevel.Subscribe(this, static (b, w) => w.BonusStep(b)).AddTo(life);
    }

    /// <summary>
    /// The bar glides up to a higher share (a painted human is a visible step, not a jump) and drops to a lower
    /// one at once (a new level starts empty).
    /// </summary>
    private void FillProgress(float share)
    {
        var bar = progressImage;
        Tweens.Kill(bar);
        if (share <= bar.FillAmount)
        {
            bar.FillAmount = share;
            return;
        }
        // The bar's getter, setter and glide are made once per bar, not with every painted human.
        if (!ReferenceEquals(fillBar, bar)) BindFill(bar);
        Tweens.To(ref fillGlide, getFill!, setFill!, share, ProgressGlide, bar).WithEase(Ease.OutCubic).WithUnscaledTime();
    }

    private void BindFill(UiImage bar)
    {
        fillBar = bar;
        getFill = () => bar.FillAmount;
        setFill = v => bar.FillAmount = v;
    }

    private void Praise(int painted)
    {
        foreach (var entry in configManager!.Core.PopupTextConfigs)
        {
            if (entry.PaintedHumansNumber != painted) continue;
            popupText.Text = LocalizationTable.Get(App.LocPrefix + entry.Text);
            ShowTextPopup();
        }
    }

    private void BonusStep(bool bonus)
    {
        progressBackImage.SceneObject.SetActive(!bonus);
        levelProgressText.SceneObject.SetActive(!bonus);
        countdownDisposables.Clear();
        // Only later changes show: the value at the moment of subscription belongs to an earlier level.
        gameplayManager!.CountdownTimer.Skip(1).Subscribe(this, static (c, w) =>
        {
            w.countdownText.Text = WindowText.Count(c);
            w.ShowCountdownText();
        }).AddTo(countdownDisposables);
    }

    // ---------------- show step ----------------

    protected override void OnShowBegin()
    {
        base.OnShowBegin();
        // Opened before the zone step has its contracts (never in play): there is nothing to show yet.
        if (gameplayManager == null || dataManager == null) return;
        gameplayManager.Level.Where(static l => l.IsAlive()).Subscribe(this, static (l, w) => w.BannerStep(l!)).AddTo(ButtonBindings);
        UpdateKeys(dataManager.Game.Lootboxes.Value);
        dataManager.Game.Lootboxes.Subscribe(this, static (n, w) =>
        {
            if (w.gameplayManager!.PlayerMoved.Value) w.MoveKey(n);
        }).AddTo(ButtonBindings);
    }

    private void BannerStep(Level level)
    {
        foreach (var banner in new[] { bossLevelNotification, bonusLevelNotification })
        {
            Tweens.Kill(banner.SceneObject);
            banner.Alpha = 0f;
        }
        if (level.BigHumans.Count > 0)
        {
            soundManager?.PlaySound.Execute(SoundType.BossLevel);
            FadeBanner(bossLevelNotification);
        }
        if (gameplayManager!.IsBonusLevel.Value) FadeBanner(bonusLevelNotification);
    }

    private static void FadeBanner(UiGroup banner)
    {
        banner.TweenAlpha(1f, BannerFade).WithDelay(BannerInDelay);
        banner.TweenAlpha(0f, BannerFade).WithDelay(BannerOutDelay);
    }

    // ---------------- keys ----------------

    /// <summary>Shows <paramref name="collectedKeysCount"/> filled key slots and the rest empty.</summary>
    public void UpdateKeys(int collectedKeysCount)
    {
        for (int i = 0; i < disabledKeys.Length; i++)
        {
            disabledKeys[i].SetActive(i >= collectedKeysCount);
            if (i < enabledKeys.Length) enabledKeys[i].SetActive(i < collectedKeysCount);
        }
        lastCollectedKeys = collectedKeysCount;
    }

    /// <summary>Flies a key from the player's place on the screen to the slot of the new count.</summary>
    public void MoveKey(int collectedKeysCount)
    {
        if (collectedKeysCount < 1 || collectedKeysCount == lastCollectedKeys) return;
        var player = gameplayManager?.Player.Value;
        var camera = Camera.Main;
        Vector2 size = Transform.Parent is UiRect parent ? parent.Size : ((UiRect)Transform).Size;
        Vector3 viewport = player.IsAlive() && camera != null ? camera.WorldToViewportPoint(player.Transform.Position) : new Vector3(0.5f, 0.5f, 0f);
        // Anchored at the parent's top-right corner: the start is measured back from it.
        var start = new Vector2(viewport.X * size.X - size.X, viewport.Y * size.Y - size.Y);
        var end = keyPoses[Math.Min(collectedKeysCount - 1, keyPoses.Length - 1)].AnchoredPosition;

        var fly = keyFly.Rect;
        fly.AnchoredPosition = start;
        keyFly.SceneObject.SetActive(true);
        Tweens.Kill(fly);
        fly.LocalScale = new Vector3(2f, 2f, 1f);
        fly.TweenScale(new Vector3(1f, 1f, 1f), keyFlyTime);
        StartRoutine(FlyKey(start, end, collectedKeysCount));
    }

    private IEnumerator FlyKey(Vector2 start, Vector2 end, int collectedKeysCount)
    {
        var fly = keyFly.Rect;
        float endTime = Clock.Time + keyFlyTime, elapsed = 0f;
        while (Clock.Time < endTime)
        {
            fly.AnchoredPosition = Vector2.Lerp(start, end, Maths.Clamp01(elapsed / keyFlyTime));
            elapsed += Clock.Delta;
            yield return null;
        }
        fly.AnchoredPosition = end;
        keyFly.SceneObject.SetActive(false);
        UpdateKeys(collectedKeysCount);
    }

    // ---------------- weapon, texts, tutorial ----------------

    private void WatchWeapon(Player player)
    {
        weaponWorkTimer.FillAmount = 0f;
        weaponWorkDisposable?.Dispose();
        // Ends with the next player; it belongs to no group.
        weaponWorkDisposable = player.WeaponTimer.Subscribe(secondsLeft =>
        {
            float workTime = player.Weapon.Value?.WorkTime ?? 0f;
            if (workTime > 0f)
            {
                weaponWorkTimer.FillAmount = MathF.Max(0f, secondsLeft / workTime);
                bool working = secondsLeft > 0f;
                if (weaponPanel.ActiveSelf != working) weaponPanel.SetActive(working);
            }
            else
            {
                if (weaponPanel.ActiveSelf) weaponPanel.SetActive(false);
                weaponWorkTimer.FillAmount = 0f;
            }
        });
    }

    /// <summary>Pops the praise text in, holds it and fades it out, with its sound.</summary>
    public void ShowTextPopup()
    {
        Popup.For(ref _praisePopup, popupText, popupTextCanvasGroup).Play(configManager?.Core.PopupTextShowDelay ?? 0f);
        soundManager?.PlaySound.Execute(SoundType.PopupTextSound);
    }

    /// <summary>Pops the countdown text as the praise text pops, without sound.</summary>
    public void ShowCountdownText() =>
        Popup.For(ref _countdownPopup, countdownText, countdownTextCanvasGroup).Play(configManager?.Core.PopupTextShowDelay ?? 0f);

    private Popup? _praisePopup, _countdownPopup;

    /// <summary>
    /// A text that pops in, holds and fades out. Its accessors and its three tweens are kept, so a pop after the
    /// last has ended runs the same tweens again and allocates nothing (a pop still running is left alone).
    /// </summary>
    private sealed class Popup
    {
        private readonly UiText _text;
        private readonly UiGroup? _group;
        private readonly Func<Vector3> _getScale;
        private readonly Action<Vector3> _setScale;
        private readonly Func<float>? _getAlpha;
        private readonly Action<float>? _setAlpha;
        private Tween? _grow, _fadeIn, _fadeOut;

        private Popup(UiText text, UiGroup? group)
        {
            _text = text;
            _group = group;
            var t = text.Transform;
            _getScale = () => t.LocalScale;
            _setScale = v => t.LocalScale = v;
            if (group == null) return;
            _getAlpha = () => group.Alpha;
            _setAlpha = a => group.Alpha = a;
        }

        public static Popup For(ref Popup? kept, UiText text, UiGroup? group) =>
            kept is { } p && p._text == text && p._group == group ? p : kept = new Popup(text, group);

        public void Play(float showDelay)
        {
            Tweens.Kill(_text.SceneObject);
            var t = _text.Transform;
            t.LocalScale = new Vector3(PopupStartScale);
            Tweens.To(ref _grow, _getScale, _setScale, Vector3.One, PopupGrow, t).WithEase(Ease.OutBack).WithUnscaledTime();
            if (_group == null) return;
            _group.Alpha = 0f;
            Tweens.To(ref _fadeIn, _getAlpha!, _setAlpha!, 1f, PopupFadeIn, _group).WithUnscaledTime();
            Tweens.To(ref _fadeOut, _getAlpha!, _setAlpha!, 0f, PopupFadeOut, _group).WithDelay(showDelay + PopupFadeIn).WithUnscaledTime();
        }
    }

    private async Task TutorialStep()
    {
        _tutorialHand.SetActive(true);
        var input = await ModuleRegistry.All.WhenRegistered<CInput>();
        // The first real push of the joystick hides the hand; the one-shot ends by itself.
        input.CurrentDynamicJoystickInput.Where(static v => v.Length() > 0.1f).Take(1)
            .Subscribe(this, static (_, w) => { if (w._tutorialHand.IsAlive()) w._tutorialHand.SetActive(false); });
    }
}
