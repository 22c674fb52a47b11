using Engine;
using Quorvel.Utils;
using R3;
using Zanthope.Common.Extensions;

namespace Quorvel.Glimmoth.Managers;

/// <summary>
/// The skins service: turns the saved gun and clothes indices into the configured entries the game plays
/// with, and publishes them through <see cref="CSkins"/>.
/// </summary>
public class MSkins : Component
{
    private CSkins contract = null!;
    private CConfig configMananger = null!;
    private CData dataMananger = null!;
    private readonly CompositeDisposable lifetimeDisposables = new();

    // Ends a start-up still waiting for its contracts when the service is disabled, so it never registers late.
    [NonSerialized] private CancellationTokenSource? _startup;

    protected override void OnEnable()
    {
        _startup = new CancellationTokenSource();
        StartUp(_startup.Token).Forget();
    }

    private async Task StartUp(CancellationToken cancellation)
    {
        contract = this.Get<CSkins>();
        configMananger = await App.Common.WhenRegistered<CConfig>(cancellation);
        dataMananger = await App.Common.WhenRegistered<CData>(cancellation);

        var game = dataMananger.Game;
        var shop = configMananger.Shop;

        // A saved index outside the configured lists (an older build with more items, a hand-edited save)
        // would stop the start-up and with it the level; the starter item stands in for it.
        game.CurrentGun.Value = SavedIndex(game.CurrentGun.Value, shop.Guns.Count, "gun");
        contract.CurrentGun.Value = shop.Guns[game.CurrentGun.Value];
        lifetimeDisposables.Add(contract.SelectGun.Subscribe(SelectGun));

        game.CurrentClothes.Value = SavedIndex(game.CurrentClothes.Value, shop.Clothes.Count, "clothes");
        contract.CurrentClothes.Value = shop.Clothes[game.CurrentClothes.Value];
        lifetimeDisposables.Add(contract.SelectClothes.Subscribe(SelectClothes));

        lifetimeDisposables.Add(App.Common.Register(contract));
    }

    /// <summary>The saved index when it lies inside a list of <paramref name="count"/> items, otherwise 0.</summary>
    internal static int SavedIndex(int saved, int count, string kind)
    {
        if (saved >= 0 && saved < count) return saved;
        QuorvelLog.LogWarningFormat("[MSkins] Saved {0} index {1} is outside the {2} configured items; using 0", kind, saved, count);
        return 0;
    }

    private void SelectGun(int index)
    {
        contract.CurrentGun.Value = configMananger.Shop.Guns[index];
        dataMananger.Game.CurrentGun.Value = index;
    }

    private void SelectClothes(int index)
    {
        contract.CurrentClothes.Value = configMananger.Shop.Clothes[index];
        dataMananger.Game.CurrentClothes.Value = index;
    }

    protected override void OnDisable()
    {
        _startup?.Cancel();
        _startup = null;
        lifetimeDisposables.Clear();
    }
}
