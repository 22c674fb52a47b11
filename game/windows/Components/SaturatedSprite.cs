using Engine;
using Engine.UI;

/// <summary>
/// Draws an image without colour: when it starts, the image gets a copy of its material with "_Desaturate"
/// at 1, so the shared material stays as it is; the copy goes when the component does.
/// </summary>
public class SaturatedSprite : Component
{
    private UiImage? saturatedImage;
    [NonSerialized] private Material? _copy;

    /// <summary>Designer data: the image drawn in greys (its material carries the "_Desaturate" property).</summary>
    public UiImage? SaturatedImage { get => saturatedImage; set => saturatedImage = value; }

    protected override void OnStart()
    {
        if (saturatedImage == null) return;
        // Without a material of its own the image copies the UI's desaturating one.
        _copy = new Material(saturatedImage.Material ?? UiMaterials.Desaturate);
        _copy.SetFloat(UiMaterials.DesaturateProperty, 1f);
        saturatedImage.Material = _copy;
    }

    protected override void OnDestroy()
    {
        _copy?.Destroy();
        _copy = null;
    }
}
