/*
 * Compiles a vertex and fragment shader pair through raylib and looks up its uniform locations
 * once, so that drawing needs no lookups by name.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>A compiled shader program and the locations of the uniforms the drawer sets.</summary>
internal sealed class GpuProgram : IDisposable
{
    private Shader _shader;

    public uint Id => _shader.Id;
    public readonly int ViewProj, Tex0, Tex2, LightDir, LightColor, Ambient, ViewPos, FogColor, Fog, Time, ShadowMap, LightViewProj, Shadow;

    public GpuProgram(string vertex, string fragment, string name)
    {
        _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // raylib returns its default shader when compiling fails, so that id counts as a failure
        // just as 0 does.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile (see the log above).");
        // A uniform the shader does not use gets -1, which GL ignores when it is set, so different
        // shaders can share this one list.
        ViewProj = Gl.Uniform(Id, "u_viewProj");
        Tex0 = Gl.Uniform(Id, "u_tex0");
        Tex2 = Gl.Uniform(Id, "u_tex2");
        LightDir = Gl.Uniform(Id, "u_lightDir");
        LightColor = Gl.Uniform(Id, "u_lightColor");
        Ambient = Gl.Uniform(Id, "u_ambient");
        ViewPos = Gl.Uniform(Id, "u_viewPos");
        FogColor = Gl.Uniform(Id, "u_fogColor");
        Fog = Gl.Uniform(Id, "u_fog");
        Time = Gl.Uniform(Id, "u_time");
        ShadowMap = Gl.Uniform(Id, "u_shadowMap");
        LightViewProj = Gl.Uniform(Id, "u_lightViewProj");
        Shadow = Gl.Uniform(Id, "u_shadow");
    }

    public void Dispose()
    {
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
        // Clearing the id makes a second Dispose do nothing.
        _shader = default;
    }
}
