using Engine;

namespace Zanthope.Common.Modules.InAppPurchases.Example;

/// <summary>The example store screen: a product-view template, a loading pop-up, the content and the product list; nothing creates it.</summary>
public class IAPExample : Component
{
    private IAPProductView? _productViewPrefab;
    private SceneObject? _loadingPopup;
    private Transform? _content;
    private List<IAPProduct> _products = new();

    public IAPProductView? ProductViewPrefab { get => _productViewPrefab; set => _productViewPrefab = value; }
    public SceneObject? LoadingPopup { get => _loadingPopup; set => _loadingPopup = value; }
    public Transform? Content { get => _content; set => _content = value; }
    public List<IAPProduct> Products { get => _products; set => _products = value; }
}
