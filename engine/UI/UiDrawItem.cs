namespace Engine.UI;

/// <summary>One graphic to draw this frame: the groups' alpha on it and its clip (an index into the list's clips, -1 for none).</summary>
public readonly record struct UiDrawItem(UiGraphic Graphic, float Alpha, int Clip);
