using Engine;
using Engine.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>One gun or clothes cell of the shop: its picture (or the padlock), its background and the border of selection.</summary>
public class UIShopItem : Component
{
    /// <summary>Designer data: white on the selected item, clear otherwise; also the random draw's highlight.</summary>
    public UiImage border = null!;
    /// <summary>Designer data: the tab's normal or selected back colour.</summary>
    public UiImage background = null!;
    /// <summary>Designer data: the item's picture, or the locked sprite.</summary>
    public UiImage icon = null!;
    /// <summary>Designer data: the cell's click.</summary>
    public UiButton button = null!;
    /// <summary>The item shown, set when the cell is built and at every refresh.</summary>
    [NonSerialized] public ShopItem? shopItem;
}
