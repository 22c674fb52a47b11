using Engine;
using Engine.UI;

namespace Zanthope.Common.Modules.InAppPurchases;

/// <summary>A store product as designer data; the framework's dormant purchases module never reads it.</summary>
[Serializable]
public sealed class IAPProduct : IAsset
{
    public string productId = "";
    public int currencyQuantity;
    public bool isHardCurrency;
    public bool isNonConsumable;
    public float storePrice;
    public Sprite? iconPreview;
    public string displayName = "";
    public bool isBundle;
    public IAPProduct[] bundleProducts = [];
}
