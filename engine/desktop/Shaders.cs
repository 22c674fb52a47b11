namespace Engine.Desktop;

/// <summary>
/// GLSL sources of the lit shader family (one program per surface kind, shading and shadow variant), the
/// shadow-map depth program and the image copy program. Every surface is drawn instanced: per-instance
/// attributes carry the placement, the colours, emission (alpha: desaturation) and the texture transform.
/// </summary>
internal static class Shaders
{
    public const int AttrPosition = 0, AttrUv = 1, AttrNormal = 2, AttrColor = 3;
    /// <summary>The four rows of the placement matrix, then colour, second colour, emission and texture transform.</summary>
    public const int AttrModel = 8, AttrInstColor = 12, AttrInstColor2 = 13, AttrInstEmission = 14, AttrInstSt = 15;

    private const string Inputs = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 8) in vec4 iModel0;
        layout(location = 9) in vec4 iModel1;
        layout(location = 10) in vec4 iModel2;
        layout(location = 11) in vec4 iModel3;
        layout(location = 12) in vec4 iColor;
        layout(location = 13) in vec4 iColor2;
        layout(location = 14) in vec4 iEmission;
        layout(location = 15) in vec4 iST;
        """;

    private const string SurfaceVertex = """
        uniform mat4 u_viewProj;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec2 vUv;
        out vec4 vVertexColor;
        out vec4 vColor;
        out vec4 vColor2;
        out vec4 vEmission;
        out vec4 vST;
        void main()
        {
            mat4 model = mat4(iModel0, iModel1, iModel2, iModel3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            // Normals go through the inverse transpose; for scale-and-rotate placements that is the
            // placement itself with each axis divided by its squared length.
            vec3 s2 = vec3(dot(iModel0.xyz, iModel0.xyz), dot(iModel1.xyz, iModel1.xyz), dot(iModel2.xyz, iModel2.xyz));
            vNormal = mat3(model) * (vertexNormal / max(s2, vec3(1e-10)));
            vWorld = world.xyz;
            vUv = vertexTexCoord;
            vVertexColor = vertexColor;
            vColor = iColor;
            vColor2 = iColor2;
            vEmission = iEmission;
            vST = iST;
            gl_Position = u_viewProj * world;
        }
        """;

    private const string SurfaceFragment = """
        in vec3 vWorld;
        in vec3 vNormal;
        in vec2 vUv;
        in vec4 vVertexColor;
        in vec4 vColor;
        in vec4 vColor2;
        in vec4 vEmission;
        in vec4 vST;
        uniform sampler2D u_tex0;
        uniform sampler2D u_tex2;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        uniform vec3 u_viewPos;
        uniform vec4 u_fogColor;
        uniform vec3 u_fog;
        uniform float u_time;
        #if SHADOWS
        uniform sampler2DShadow u_shadowMap;
        uniform mat4 u_lightViewProj;
        uniform vec4 u_shadow; // strength, texel size, soft, normal offset
        #endif
        out vec4 finalColor;

        #if SHADOWS
        float ShadowAt(vec3 world, vec3 n)
        {
            vec4 p = u_lightViewProj * vec4(world + n * u_shadow.w, 1.0);
            vec3 c = p.xyz / p.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float lit = 0.0;
            if (u_shadow.z > 0.5)
            {
                // 4x4 taps between texel centres, each itself filtered by the comparison sampler: a soft edge.
                for (int i = 0; i < 4; i++)
                for (int j = 0; j < 4; j++)
                    lit += texture(u_shadowMap, vec3(c.xy + (vec2(i, j) - 1.5) * u_shadow.y, c.z));
                lit /= 16.0;
            }
            else lit = texture(u_shadowMap, c);
            return mix(1.0, lit, u_shadow.x);
        }
        #endif

        void main()
        {
            vec2 uv = vUv * vST.xy + vST.zw;
        #if SURFACE == 1
            vec4 base = mix(vColor2, vColor, clamp(vUv.y, 0.0, 1.0)) * texture(u_tex0, uv) * vVertexColor;
        #elif SURFACE == 2
            vec4 base = vColor * texture(u_tex0, uv) * vVertexColor;
            float paint = texture(u_tex2, vUv).r * vColor2.a;
            base.rgb = mix(base.rgb, vColor2.rgb, paint);
        #elif SURFACE == 3
            vec4 a = texture(u_tex0, uv + vec2(u_time * 0.031, u_time * 0.017));
            vec4 b = texture(u_tex2, uv * 1.37 - vec2(u_time * 0.023, -u_time * 0.029));
            vec4 base = vColor * vVertexColor * mix(a, b, 0.5);
        #else
            vec4 base = vColor * texture(u_tex0, uv) * vVertexColor;
        #endif
        #if SHADED
            vec3 n = normalize(vNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = dot(n, -u_lightDir);
            // Wrapped diffuse and a sky-to-ground ambient keep shaded sides readable in a bright, stylised look.
            float direct = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
        #if SHADOWS
            direct *= ShadowAt(vWorld, n);
        #endif
            vec3 hemi = u_ambient * mix(0.7, 1.15, n.y * 0.5 + 0.5);
            vec3 color = base.rgb * (hemi + u_lightColor * direct);
        #else
            vec3 color = base.rgb;
        #endif
            color += vEmission.rgb;
            float grey = dot(color, vec3(0.299, 0.587, 0.114));
            color = mix(color, vec3(grey), clamp(vEmission.a, 0.0, 1.0));
            if (u_fog.z > 0.5)
            {
                float d = length(u_viewPos - vWorld);
                float f = clamp((d - u_fog.x) / max(u_fog.y - u_fog.x, 0.0001), 0.0, 1.0);
                color = mix(color, u_fogColor.rgb, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>Vertex and fragment source of one surface variant.</summary>
    public static (string Vertex, string Fragment) Surface(SurfaceKind surface, bool shaded, bool shadows)
    {
        string defines = $"#version 330\n#define SURFACE {(int)surface}\n#define SHADED {(shaded ? 1 : 0)}\n#define SHADOWS {(shaded && shadows ? 1 : 0)}\n";
        return (defines + Inputs + "\n" + SurfaceVertex, defines + SurfaceFragment);
    }

    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 8) in vec4 iModel0;
        layout(location = 9) in vec4 iModel1;
        layout(location = 10) in vec4 iModel2;
        layout(location = 11) in vec4 iModel3;
        uniform mat4 u_viewProj;
        void main()
        {
            gl_Position = u_viewProj * (mat4(iModel0, iModel1, iModel2, iModel3) * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    public const string CopyVertex = """
        #version 330
        out vec2 vUv;
        void main()
        {
            // One triangle that covers the target; no vertex buffer needed.
            vec2 p = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2);
            vUv = p;
            gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    public const string CopyFragment = """
        #version 330
        in vec2 vUv;
        uniform sampler2D u_tex0;
        out vec4 finalColor;
        void main() { finalColor = texture(u_tex0, vUv); }
        """;
}
