/*
 * Carries the configuration assets from MConfig, which fills all six properties and only then
 * registers the contract, to services that await that registration, such as MData.
 */
using Quorvel.Glimmoth.Configs;
using R3;
using Zanthope.Common;

namespace Quorvel.Glimmoth.Managers;

/// <summary>Contract of the config service: the six configuration assets, set once when the service is enabled.</summary>
public class CConfig : Contract<CConfig>
{
    [Output] public readonly ReactiveProperty<CoreConfig> CoreConfig = new();
    [Output] public readonly ReactiveProperty<MaterialConfig> MaterialConfig = new();
    [Output] public readonly ReactiveProperty<UIColorConfig> UIColorConfig = new();
    [Output] public readonly ReactiveProperty<ShopConfig> ShopConfig = new();
    [Output] public readonly ReactiveProperty<FortuneWheelConfig> FortuneWheelConfig = new();
    [Output] public readonly ReactiveProperty<UpgradesConfig> UpgradesConfig = new();

    /// <summary>
    /// These shortcuts read the property's current value on each call and cache nothing; before
    /// MConfig has assigned the assets they return null despite their non-nullable types.
    /// </summary>
    public CoreConfig Core => CoreConfig.Value;
    public MaterialConfig Material => MaterialConfig.Value;
    public UIColorConfig UIColor => UIColorConfig.Value;
    public ShopConfig Shop => ShopConfig.Value;
    public FortuneWheelConfig FortuneWheel => FortuneWheelConfig.Value;
    public UpgradesConfig Upgrades => UpgradesConfig.Value;
}
