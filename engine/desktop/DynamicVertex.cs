using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>A vertex of per-frame geometry, in the same layout as uploaded meshes.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct DynamicVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;
    public uint Color;

    public DynamicVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        Position = position;
        Normal = normal;
        Uv = uv;
        var c = Conversions.ToRl(color);
        Color = (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
    }
}
