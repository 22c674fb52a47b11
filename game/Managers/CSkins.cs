using Engine;
using Quorvel.Glimmoth.Configs;
using R3;
using Zanthope.Common;

namespace Quorvel.Glimmoth.Managers;

/// <summary>Contract of the skins service: the selected gun and clothes.</summary>
public class CSkins : Contract<CSkins>
{
    [Output] public readonly ReactiveProperty<GunConfig> CurrentGun = new();
    [Output] public readonly ReactiveProperty<ClothesConfig> CurrentClothes = new();
    /// <summary>Select the gun of this index.</summary>
    [Input] public readonly Command<int> SelectGun = new();
    /// <summary>Select the clothes item of this index.</summary>
    [Input] public readonly Command<int> SelectClothes = new();
}
