using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// What one instanced draw of a surface needs, laid out as the shader's per-instance attributes: the
/// placement (a row-vector matrix, handed over as it is), base colour, second colour, emission with the
/// desaturation in its alpha, and the main texture's scale and offset.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color;
    public Vector4 Color2;
    public Vector4 Emission;
    public Vector4 St;

    public static readonly int Size = Marshal.SizeOf<InstanceData>();
}
