using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Data;
using Quorvel.Glimmoth.Managers;
using Quorvel.Glimmoth.UI;
using R3;
using Zanthope.Common.Modules.UI;

namespace Glimmoth.Soak;

/// <summary>
/// Watches the money and the chest keys: every change must have a payer (the window on top that pays, or
/// pays as it closes; a key picked up in the level; a progress reset), neither ever goes below zero, and a
/// level's win pays its reward exactly once: plain, or multiplied only after an ad watched to its end.
/// </summary>
public sealed class Accountant : IDisposable
{
    // The windows that pay or take money (purchases) and keys (the chest room).
    private static readonly HashSet<string> MoneyPayers = new(StringComparer.Ordinal)
        { nameof(UIWin), nameof(UIGift), nameof(UIPresent), nameof(UILootboxes), nameof(UIPrize), nameof(UIShop), nameof(UIFortuneWheel) };
    private static readonly HashSet<string> KeyPayers = new(StringComparer.Ordinal) { nameof(UILootboxes) };
    // Coins still in flight are paid at once as their window closes: a change up to this many frames after its
    // window left the top still belongs to it.
    private const int CloseGrace = 3;

    private readonly Action<string, string> _problem;
    private readonly Func<int> _frame;
    private readonly CompositeDisposable _subs = new();
    private readonly CompositeDisposable _record = new();
    private readonly float _multiplier;

    // A frame long before any run begins (frame differences from it cannot overflow).
    private const int Never = -1_000_000_000;
    private string? _lastPayer;
    private string? _lastTop;
    private int _lastPayerFrame = Never;
    private int _resetFrame = Never;

    // The win being paid: its reward, whether an ad was watched to its end meanwhile, and what it paid so far.
    private bool _winOpen;
    private float _winReward;
    private bool _winWatched;
    private float _winPaid;
    private float _winMoney;
    private int _winsThisAttempt;
    // An ad was watched to its end during the present visit of a paying window.
    private bool _watchedInVisit;

    public Accountant(CData data, float multiplier, float chestDelaySeconds, Action<string, string> problem, Func<int> frame)
    {
        _problem = problem;
        _frame = frame;
        _multiplier = multiplier;
        _chestDelayFrames = (int)MathF.Ceiling((chestDelaySeconds + 0.5f) * 60f);
        _subs.Add(data.GameData.Subscribe(Watch));
        _subs.Add(data.ResetProgress.Subscribe(_ => _resetFrame = _frame()));
    }

    /// <summary>The window on top this frame (each frame, before the frame runs).</summary>
    public void Top(string? window)
    {
        // A new window on top starts a new visit: what was watched before it does not pay in it.
        if (window != _lastTop)
        {
            _lastTop = window;
            _watchedInVisit = false;
        }
        if (window == null || !MoneyPayers.Contains(window)) return;
        _lastPayer = window;
        _lastPayerFrame = _frame();
    }

    /// <summary>A new level attempt: its win may be paid once.</summary>
    public void AttemptStarted() => _winsThisAttempt = 0;

    /// <summary>The level-complete window opened for a level that earned <paramref name="reward"/>.</summary>
    public void WinOpened(float reward)
    {
        CloseWin();
        if (++_winsThisAttempt > 1) _problem(SoakReport.Payout, $"a second level-complete window for one attempt (reward {reward})");
        _winOpen = true;
        _winReward = reward;
        _winWatched = false;
        _winPaid = 0f;
    }

    /// <summary>A rewarded ad was watched to its end.</summary>
    public void Watched()
    {
        if (_winOpen) _winWatched = true;
        _watchedInVisit = true;
    }

    /// <summary>
    /// The win's payout is over: the gift window came after it (<paramref name="paidOut"/>), or a load or a quit
    /// cut it short. It must match its cause; one cut short may have paid nothing yet.
    /// </summary>
    public void CloseWin(bool paidOut = false)
    {
        if (!_winOpen) return;
        _winOpen = false;
        float plain = _winReward, multiplied = _winReward * _multiplier;
        // Money is a float: each coin that lands is rounded to what the total can hold.
        float tolerance = 0.01f + 1e-4f * plain + WinCoins * (MathF.BitIncrement(_winMoney) - _winMoney);
        bool ok = Near(_winPaid, plain, tolerance) || (_winWatched && Near(_winPaid, multiplied, tolerance)) || (!paidOut && _winPaid == 0f);
        if (!ok) _problem(SoakReport.Payout, $"the win paid {_winPaid} for a reward of {plain} ({(_winWatched ? "ad watched: " + multiplied + " allowed" : "no ad watched")})");
    }

    private static bool Near(float a, float b, float tolerance) => MathF.Abs(a - b) <= tolerance;

    // More coins than the level-complete window ever sends for one payout.
    private const int WinCoins = 20;

    // The record object is replaced by a progress reset: follow the new one.
    private void Watch(GameData? game)
    {
        _record.Clear();
        if (game == null) return;
        _record.Add(game.Money.Pairwise().Subscribe(p => Money(p.Previous, p.Current)));
        _record.Add(game.Lootboxes.Pairwise().Subscribe(p => Keys(p.Previous, p.Current)));
    }

    private string? Payer(HashSet<string> payers, string? top)
    {
        int frame = _frame();
        if (frame - _resetFrame <= 1) return "progress reset";
        if (top != null && payers.Contains(top)) return top;
        if (_lastPayer != null && payers.Contains(_lastPayer) && frame - _lastPayerFrame <= CloseGrace) return _lastPayer;
        return null;
    }

    /// <summary>The window on top right now, as the pointer and the game see it.</summary>
    public Func<string?> CurrentTop { get; set; } = () => null;

    private void Money(float before, float after)
    {
        float delta = after - before;
        if (after < 0f) _problem(SoakReport.Payout, $"money went below zero: {before} -> {after}");
        var payer = Payer(MoneyPayers, CurrentTop());
        // A chest opened in the chest room pays after its opening, even when the room has closed meanwhile:
        // each payment there or after it takes the oldest opening still due.
        while (_chestsOpening.TryPeek(out int opened) && _frame() - opened > _chestDelayFrames) _chestsOpening.Dequeue();
        if (delta > 0f && (payer == nameof(UILootboxes) || payer == null) && _chestsOpening.TryDequeue(out _) && payer == null) return;
        if (payer == null)
        {
            _problem(SoakReport.Payout, $"money changed by {delta} with no payer (top: {CurrentTop() ?? "none"})");
            return;
        }
        if (_winOpen && payer == nameof(UIWin))
        {
            _winPaid += delta;
            _winMoney = after;
        }
        // The shop takes money for what it sells and gives it only for its money ad watched to its end.
        if (payer == nameof(UIShop) && delta > 0f && !_watchedInVisit) _problem(SoakReport.Payout, $"the shop paid {delta} with no ad watched");
    }

    private void Keys(int before, int after)
    {
        if (after < 0) _problem(SoakReport.Payout, $"keys went below zero: {before} -> {after}");
        // A key the player walked into pays one key, once.
        if (after == before + 1 && LevelKeys().FirstOrDefault(k => k.IsCollected && !_paidKeys.Contains(k)) is { } key)
        {
            _paidKeys.Add(key);
            return;
        }
        var payer = Payer(KeyPayers, CurrentTop());
        if (payer == null)
            _problem(SoakReport.Payout, $"keys changed {before} -> {after} with no payer (top: {CurrentTop() ?? "none"})");
        // A key spent on a chest: its money may come after the room has closed.
        else if (after == before - 1) _chestsOpening.Enqueue(_frame());
    }

    private readonly Queue<int> _chestsOpening = new();
    private readonly int _chestDelayFrames;

    /// <summary>The chest keys lying in the level now.</summary>
    public Func<IEnumerable<Lootbox>> LevelKeys { get; set; } = static () => [];
    private readonly HashSet<Lootbox> _paidKeys = new();

    public void Dispose()
    {
        CloseWin();
        _record.Dispose();
        _subs.Dispose();
    }
}
