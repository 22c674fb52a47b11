/*
 * Groups the references for one product and has no logic: it neither fills the texts nor reacts to
 * the button. The fields start null and the setters store any value unchecked, so code that fills
 * a view must allow for missing parts.
 */
using Engine;
using Engine.UI;

namespace Zanthope.Common.Modules.InAppPurchases.Example;

/// <summary>One product of the example store: its purchase button, texts and preview image.</summary>
public class IAPProductView : Component
{
    private UiButton? _purchaseButton;
    private UiText? _nameText;
    private UiText? _priceText;
    private UiText? _quantityText;
    private UiImage? _previewImage;

    public UiButton? PurchaseButton { get => _purchaseButton; set => _purchaseButton = value; }
    public UiText? NameText { get => _nameText; set => _nameText = value; }
    public UiText? PriceText { get => _priceText; set => _priceText = value; }
    public UiText? QuantityText { get => _quantityText; set => _quantityText = value; }
    public UiImage? PreviewImage { get => _previewImage; set => _previewImage = value; }
}
