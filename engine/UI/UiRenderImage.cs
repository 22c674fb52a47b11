using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Shows the picture cameras drew into a render texture (3D models inside a window), stretched over its
/// rectangle and tinted by its colour. A render texture's rows run bottom first, as the GPU writes them, so its
/// texture coordinates run with v up. Nothing is drawn while it has no texture, or before a camera has drawn
/// into it.
/// </summary>
public sealed class UiRenderImage : UiGraphic
{
    private RenderTexture? _texture;

    public RenderTexture? Texture
    {
        get => _texture;
        set { if (!ReferenceEquals(_texture, value)) { _texture = value; SetDirty(); } }
    }

    protected override void PopulateVertices(List<UiVertex> vertices)
    {
        if (_texture == null) return;
        var r = Rect.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        AddQuad(vertices, r.XMin, r.YMin, r.XMax, r.YMax, Vector2.Zero, Vector2.One, Color);
    }
}
