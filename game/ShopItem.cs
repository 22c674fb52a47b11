using Engine.UI;
using Zanthope.Common.Extensions;

namespace Quorvel.Glimmoth;

/// <summary>One gun or clothes item of the shop at run time.</summary>
public class ShopItem : IWeighted
{
    public Sprite? Preview { get; set; }
    public Sprite? PreviewWithBackground { get; set; }
    public bool IsUnlocked { get; set; }
    /// <summary>Weight of the random purchase pick (the shop gives every item 100).</summary>
    public int Weight { get; set; }
}
