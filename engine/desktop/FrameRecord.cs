using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// What the drawer drew for one screen camera in one frame: the instanced batches of the shadow and main
/// passes with their instance data, the per-frame geometry, and the camera's uniforms. Benchmarks replay it
/// in a bare loop to price the drawer's own work.
/// </summary>
internal sealed class FrameRecord
{
    public sealed record Batch(GpuMesh Mesh, BatchKey Key, InstanceData[] Instances);

    public sealed record Geometry(DynamicGeometry.GroupKey Key, DynamicVertex[] Vertices, uint[] Indices);

    public readonly List<Batch> Shadow = new();
    public readonly List<Batch> Main = new();
    public readonly List<Geometry> Dynamic = new();
    public Matrix4x4 ViewProjGl, LightViewProjGl;
    public Vector3 Eye, LightDir, LightColor;
    public bool Shadows;
    public Vector4 ShadowParams;
    public Color Background;
    public int ShadowSize;
    public bool Complete;
}
