namespace Engine.UI;

/// <summary>A sorted canvas's run of draw items: screen-space units draw flat, world-space ones through <see cref="Camera"/>.</summary>
public readonly record struct UiDrawUnit(Canvas Canvas, Camera? Camera, int First, int Count);
