namespace Engine.UI;

/// <summary>How an image maps its sprite onto its rectangle.</summary>
public enum ImageKind
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>9-slice: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced,
}
