namespace Engine.UI;

/// <summary>
/// What the canvases draw this frame, back to front: units in sort order (world-space canvases first), each
/// with its graphics in hierarchy order, and the clip rectangles (screen pixels) the masks impose.
/// </summary>
public sealed class UiDrawList
{
    public List<UiDrawUnit> Units { get; } = new();
    public List<UiDrawItem> Items { get; } = new();
    public List<Rect> Clips { get; } = new();

    internal void Clear()
    {
        Units.Clear();
        Items.Clear();
        Clips.Clear();
    }
}
