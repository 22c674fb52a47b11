namespace Engine.UI;

/// <summary>How a canvas scale chooses its factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed factor set by <see cref="CanvasScale.ScaleFactor"/>.</summary>
    ConstantPixelSize = 0,
    /// <summary>The factor that maps a reference resolution onto the screen, blending width and height by <see cref="CanvasScale.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize = 1,
}
