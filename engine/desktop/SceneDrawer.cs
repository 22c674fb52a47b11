using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the 3D scene: every running camera by ascending depth, each drawing the running mesh renderers on
/// its layers with the lit shader.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private readonly Shader _lit;
    private readonly Raylib_cs.Material _material;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locEmission, _locFogColor, _locFogParams;
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _cameras = new();

    private sealed class GpuMesh
    {
        public Raylib_cs.Mesh Mesh;
        public int Version;
    }

    public int DrawCalls { get; private set; }

    public SceneDrawer()
    {
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_lit, "matModel");
        _lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_lit, "matNormal");
        _locLightDir = Raylib.GetShaderLocation(_lit, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_lit, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_lit, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_lit, "viewPos");
        _locEmission = Raylib.GetShaderLocation(_lit, "emission");
        _locFogColor = Raylib.GetShaderLocation(_lit, "fogColor");
        _locFogParams = Raylib.GetShaderLocation(_lit, "fogParams");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
    }

    public void DrawCameras(int targetWidth, int targetHeight)
    {
        DrawCalls = 0;
        _cameras.Clear();
        foreach (var c in Camera.All)
            if (c.IsAlive() && c.IsActiveAndEnabled && c.TargetTexture == null) _cameras.Add(c);
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var cam in _cameras) DrawCamera(cam, targetWidth, targetHeight);
    }

    private void DrawCamera(Camera cam, int width, int height)
    {
        if (cam.Clear == CameraClear.SolidColor) Raylib.ClearBackground(Conversions.ToRl(cam.BackgroundColor));
        else if (cam.Clear == CameraClear.DepthOnly) Rlgl.ClearScreenBuffers();

        var t = cam.Transform;
        Vector3 pos = t.Position;
        var rlCam = new Camera3D
        {
            Position = Conversions.ToGl(pos),
            Target = Conversions.ToGl(pos + t.Forward),
            Up = Conversions.ToGl(t.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(rlCam);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam.FieldOfView * Maths.Deg2Rad, (float)width / height, cam.NearClip, cam.FarClip));

        var light = DirectionalLight.Main;
        Vector3 lightDir = light != null ? Conversions.ToGl(light.Transform.Forward) : Vector3.Normalize(new Vector3(-0.3f, -1f, -0.4f));
        Color lc = light != null ? light.Color * light.Intensity : Color.White;
        SetVec3(_locLightDir, lightDir);
        SetVec3(_locLightColor, new Vector3(lc.R, lc.G, lc.B));
        var amb = RenderSettings.AmbientColor;
        SetVec3(_locAmbient, new Vector3(amb.R, amb.G, amb.B));
        SetVec3(_locViewPos, Conversions.ToGl(pos));
        var fog = RenderSettings.FogColor;
        Raylib.SetShaderValue(_lit, _locFogColor, Conversions.ToVec4(fog), ShaderUniformDataType.Vec4);
        SetVec3(_locFogParams, new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.Fog ? 1f : 0f));

        foreach (var r in MeshRenderer.Active)
        {
            if (r.Mesh == null || !r.IsAlive()) continue;
            if ((cam.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            var mat = r.SharedMaterial;
            if (mat == null || mat.IsDestroyed) continue;
            var gpu = Upload(r.Mesh);
            Color col = mat.Color;
            if (r.PropertyBlock != null && r.PropertyBlock.TryGetColor("_Color", out var pc)) col = pc;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = Conversions.ToRl(col);
            Raylib.SetShaderValue(_lit, _locEmission, Conversions.ToVec4(mat.GetColor("_EmissionColor")), ShaderUniformDataType.Vec4);
            Raylib.DrawMesh(gpu.Mesh, _material, Conversions.ModelToGl(r.Transform.LocalToWorld));
            DrawCalls++;
        }
        Raylib.EndMode3D();
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Vec3);

    private GpuMesh Upload(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var g))
        {
            if (g.Version == mesh.Version) return g;
            Raylib.UnloadMesh(g.Mesh);
            _meshes.Remove(mesh);
        }
        var m = new Raylib_cs.Mesh(mesh.Vertices.Length, mesh.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var verts = m.VerticesAs<Vector3>();
        var norms = m.NormalsAs<Vector3>();
        var uvs = m.TexCoordsAs<Vector2>();
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            verts[i] = Conversions.ToGl(mesh.Vertices[i]);
            norms[i] = mesh.Normals.Length > i ? Conversions.ToGl(mesh.Normals[i]) : Vector3.UnitY;
            uvs[i] = mesh.Uvs.Length > i ? new Vector2(mesh.Uvs[i].X, 1f - mesh.Uvs[i].Y) : Vector2.Zero;
        }
        if (mesh.Colors != null)
        {
            m.AllocColors();
            var cols = m.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < mesh.Colors.Length && i < cols.Length; i++) cols[i] = Conversions.ToRl(mesh.Colors[i]);
        }
        // The picture is the same after the mirror, so a front face still winds clockwise on screen; GL's
        // front faces wind counter-clockwise, so each triangle's corners are swapped once here.
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            idx[i] = (ushort)mesh.Indices[i];
            idx[i + 1] = (ushort)mesh.Indices[i + 2];
            idx[i + 2] = (ushort)mesh.Indices[i + 1];
        }
        Raylib.UploadMesh(ref m, false);
        g = new GpuMesh { Mesh = m, Version = mesh.Version };
        _meshes[mesh] = g;
        return g;
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Raylib.UnloadMesh(g.Mesh);
        _meshes.Clear();
        Raylib.UnloadShader(_lit);
    }
}
