using Engine;

namespace Quorvel.Glimmoth.Configs;

/// <summary>
/// A designer-made configuration asset: loaded from its content file at start and read-only afterwards.
/// Its serialised fields are the instance fields it declares (<see cref="NonSerializedAttribute"/> excepted).
/// </summary>
public abstract class ConfigAsset : IAsset
{
    /// <summary>The asset's name in content, such as "WeaponConfig/SplatPistol".</summary>
    [NonSerialized]
    private string _assetName = "";

    public string AssetName
    {
        get => _assetName;
        internal set => _assetName = value;
    }

    public override string ToString() => _assetName.Length > 0 ? _assetName : GetType().Name;
}
