using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One corner of a UI triangle: a position in the graphic's local space (y up), a texture coordinate (0,0 at
/// the texture's top-left) and a colour. Graphics emit their triangles as three vertices each, six per quad.
/// </summary>
public struct UiVertex(Vector2 position, Vector2 uv, Color color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color Color = color;
}
