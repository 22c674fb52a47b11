namespace Engine.UI;

/// <summary>
/// Clips everything below it to its rectangle (drawing and pointer alike). The clip is the screen rectangle
/// that holds the element; nested masks intersect. The graphic on the mask's own object draws unclipped by
/// the mask unless <see cref="ShowGraphic"/> is off, which hides it.
/// </summary>
public sealed class UiMask : Component
{
    public bool ShowGraphic { get; set; } = true;

    public UiRect Rect => Transform as UiRect ?? throw new InvalidOperationException($"Mask '{Name}' needs a UI rectangle transform.");
}
