namespace Engine.Desktop;

/// <summary>
/// What must match for surfaces to be drawn in one instanced call: the mesh and sub-mesh, the shader variant
/// (surface kind × 4 + shaded × 2 + receives shadows), the two textures, the blend, the draw bucket and
/// whether the surface is a flat overlay. Colours, emission and texture transforms differ per instance.
/// </summary>
internal readonly record struct BatchKey(int MeshId, int SubMesh, int Variant, uint Texture0, uint Texture2, SurfaceBlend Blend, int Queue, bool Overlay);
