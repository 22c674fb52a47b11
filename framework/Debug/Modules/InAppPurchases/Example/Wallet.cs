/*
 * Keeps two observable integer balances and mirrors them into texts through Show while the
 * component is enabled. Enabling claims the static slot if no live wallet holds it, then
 * subscribes; disabling drops the subscriptions but keeps the balances and the slot.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using R3;

namespace Zanthope.Common.Modules.InAppPurchases.Example;

/// <summary>
/// The example store's wallet: soft and hard currency. The first wallet enabled becomes <see cref="Instance"/>;
/// while enabled it shows both amounts in its two texts.
/// </summary>
public class Wallet : Component
{
    private static Wallet? s_instance;

    private UiText? _softCurrencyText;
    private UiText? _hardCurrencyText;

    [NonSerialized] public readonly ReactiveProperty<int> SoftCurrency = new(0);
    [NonSerialized] public readonly ReactiveProperty<int> HardCurrency = new(0);
    [NonSerialized] private readonly CompositeDisposable _shown = new();

    static Wallet()
    {
        Runtime.Ended += static () => s_instance = null;
    }

    public static Wallet? Instance => s_instance.OrNull();

    public UiText? SoftCurrencyText { get => _softCurrencyText; set => _softCurrencyText = value; }
    public UiText? HardCurrencyText { get => _hardCurrencyText; set => _hardCurrencyText = value; }

    protected override void OnEnable()
    {
        if (!s_instance.IsAlive()) s_instance = this;
        // Subscribing emits the current value at once, so the text is right before any change;
        // passing the wallet as state lets the lambda stay static.
        SoftCurrency.Subscribe(this, static (v, w) => Show(w._softCurrencyText, v)).AddTo(_shown);
        HardCurrency.Subscribe(this, static (v, w) => Show(w._hardCurrencyText, v)).AddTo(_shown);
    }

    /// <summary>
    /// Clear, unlike Dispose, leaves the container usable, so the next OnEnable can add
    /// subscriptions again.
    /// </summary>
    protected override void OnDisable() => _shown.Clear();

    private static void Show(UiText? text, int value)
    {
        if (text.IsAlive()) text.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
