using System.Numerics;

namespace Engine;

/// <summary>One mesh to combine: the mesh, its placement (row-vector matrix) and which sub-mesh (−1: all of it).</summary>
public readonly record struct MeshCombineEntry(Mesh Mesh, Matrix4x4 Transform, int SubMesh = -1);
