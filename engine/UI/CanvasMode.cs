namespace Engine.UI;

/// <summary>How a root canvas is placed.</summary>
public enum CanvasMode
{
    /// <summary>Covers the logical screen, drawn over the 3D scene; its world space is screen pixels.</summary>
    ScreenSpace,
    /// <summary>A rectangle in the 3D world (a health bar over a character), drawn through a camera.</summary>
    WorldSpace,
}
