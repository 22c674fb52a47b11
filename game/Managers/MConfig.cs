using Engine;
using Quorvel.Glimmoth.Configs;
using R3;
using Zanthope.Common.Extensions;

namespace Quorvel.Glimmoth.Managers;

/// <summary>The config service: publishes the six configuration assets through <see cref="CConfig"/>.</summary>
public class MConfig : Component
{
    private CoreConfig coreConfig = null!;
    private MaterialConfig materialConfig = null!;
    private UIColorConfig uiColorConfig = null!;
    private ShopConfig shopConfig = null!;
    private FortuneWheelConfig fortuneWheelConfig = null!;
    private UpgradesConfig upgradesConfig = null!;
    private CConfig contract = null!;
    private readonly CompositeDisposable lifetimeDisposables = new();

    /// <summary>Assigns the six assets when the scene's template is built.</summary>
    public void Setup(CoreConfig core, MaterialConfig material, UIColorConfig uiColor, ShopConfig shop, FortuneWheelConfig fortuneWheel, UpgradesConfig upgrades)
    {
        coreConfig = core;
        materialConfig = material;
        uiColorConfig = uiColor;
        shopConfig = shop;
        fortuneWheelConfig = fortuneWheel;
        upgradesConfig = upgrades;
    }

    protected override void OnEnable()
    {
        contract = this.Get<CConfig>();
        contract.CoreConfig.Value = coreConfig;
        contract.MaterialConfig.Value = materialConfig;
        contract.UIColorConfig.Value = uiColorConfig;
        contract.ShopConfig.Value = shopConfig;
        contract.FortuneWheelConfig.Value = fortuneWheelConfig;
        contract.UpgradesConfig.Value = upgradesConfig;
        // Waits for nothing: every service that awaits the configuration continues inside this call.
        lifetimeDisposables.Add(App.Common.Register(contract));
    }

    protected override void OnDisable()
    {
        lifetimeDisposables.Clear();
    }
}
