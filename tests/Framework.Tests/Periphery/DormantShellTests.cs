/*
 * Checks when a wallet claims and gives up the shared instance, and that its two text fields
 * follow the currency values while it is enabled and catch up on the next enable.
 */
using Engine;
using Engine.UI;
using Xunit;
using Zanthope.Common.Modules.InAppPurchases.Example;

namespace Framework.Tests.Periphery;

public class DormantShellTests
{
    private static Wallet Wallet(string name)
    {
        // The object stays inactive until both text fields are assigned, so the wallet's first
        // enable already finds them.
        var obj = SceneObject.Create(name, null, static o => new UiRect(o));
        obj.SetActive(false);
        var wallet = obj.AddComponent<Wallet>();
        wallet.SoftCurrencyText = SceneObject.Create("Soft", obj.Transform, static o => new UiRect(o)).AddComponent<UiText>();
        wallet.HardCurrencyText = SceneObject.Create("Hard", obj.Transform, static o => new UiRect(o)).AddComponent<UiText>();
        obj.SetActive(true);
        return wallet;
    }

    [Fact]
    public void The_first_wallet_enabled_is_the_instance_and_a_wallet_shows_its_amounts_while_enabled()
    {
        using var host = new HeadlessHost();
        var first = Wallet("First");
        var second = Wallet("Second");
        // The full name is needed because the helper method above hides the type's simple name in
        // expressions.
        Assert.Same(first, Zanthope.Common.Modules.InAppPurchases.Example.Wallet.Instance);
        Assert.Equal(("0", "0"), (first.SoftCurrencyText!.Text, first.HardCurrencyText!.Text));

        first.SoftCurrency.Value = 250;
        first.HardCurrency.Value = 7;
        Assert.Equal(("250", "7"), (first.SoftCurrencyText.Text, first.HardCurrencyText.Text));

        // The 999 set while disabled leaves 250 on show; enabling again writes the current value
        // without a further change.
        first.Enabled = false;
        first.SoftCurrency.Value = 999;
        Assert.Equal("250", first.SoftCurrencyText.Text);
        first.Enabled = true;
        Assert.Equal("999", first.SoftCurrencyText.Text);

        SceneObject.Destroy(first.SceneObject);
        host.Step();
        Assert.Null(Zanthope.Common.Modules.InAppPurchases.Example.Wallet.Instance);
        // A freed instance is not passed on to a wallet that is already enabled; the second one
        // claims it by being enabled anew.
        second.Enabled = false;
        second.Enabled = true;
        Assert.Same(second, Zanthope.Common.Modules.InAppPurchases.Example.Wallet.Instance);
    }
}
