using System.Numerics;
using Engine;
using Engine.UI;

namespace Zanthope.Common.Modules.UI;

/// <summary>
/// An eight-way outline around a text or image, with an optional glint: the graphic's triangles are copied
/// eight times, shifted and in the effect colour, beneath the graphic itself.
/// </summary>
public sealed class CustomOutline : Component, IVertexModifier
{
    /// <summary>The outline colour (the shadow colour of a plain shadow effect).</summary>
    public Color effectColor = new(0f, 0f, 0f, 0.5f);
    /// <summary>Multiply the outline's alpha by the graphic's own.</summary>
    public bool useGraphicAlpha = true;

    public float m_size = 3f;
    public bool glintEffect;
    public int glintVertex;
    public int glintWidth;
    public Color glintColor = Color.White;

    private const int VerticesPerQuad = 6;

    public void ModifyVertices(List<UiVertex> vertices)
    {
        int count = vertices.Count;
        if (count == 0) return;
        vertices.Capacity = Math.Max(vertices.Capacity, count * 9);

        if (glintEffect)
        {
            for (int i = 0; i < count; i++)
            {
                int corner = i % VerticesPerQuad;
                for (int k = -glintWidth; k <= glintWidth; k++)
                {
                    int wrapped = ((glintVertex + k) % VerticesPerQuad + VerticesPerQuad) % VerticesPerQuad;
                    if (wrapped != corner) continue;
                    var v = vertices[i];
                    v.Color = glintColor;
                    vertices[i] = v;
                    break;
                }
            }
        }

        float d = m_size;
        Span<Vector2> offsets =
        [
            new(d, d), new(d, -d), new(-d, d), new(-d, -d),
            new(0f, 1.5f * d), new(1.5f * d, 0f), new(-1.5f * d, 0f), new(0f, -1.5f * d),
        ];
        int start = 0, end = count;
        foreach (var offset in offsets)
        {
            ApplyShadow(vertices, start, end, offset);
            start = end;
            end = vertices.Count;
        }
    }

    // Moves the vertices [start, end) to the end unchanged and turns those left in place into a shifted,
    // outline-coloured copy: the graphic's own vertices end last and draw on top.
    private void ApplyShadow(List<UiVertex> vertices, int start, int end, Vector2 offset)
    {
        for (int i = start; i < end; i++)
        {
            var v = vertices[i];
            vertices.Add(v);
            var c = effectColor;
            if (useGraphicAlpha) c = c.WithAlpha(c.A * v.Color.A);
            vertices[i] = new UiVertex(v.Position + offset, v.Uv, c);
        }
    }
}
