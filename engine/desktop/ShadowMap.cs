using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The directional light's depth image: an orthographic view along the light fitted around the part of
/// the camera's view within the shadow distance, snapped to whole texels so edges do not crawl as the
/// camera moves.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public int Size { get; private set; }
    public uint Fbo, DepthTexture;
    /// <summary>World to the light's clip space, GL depth range.</summary>
    public Matrix4x4 LightViewProjGl;
    /// <summary>The same in the game's depth range, for culling casters.</summary>
    public Matrix4x4 LightViewProj;
    /// <summary>World size of one texel.</summary>
    public float TexelWorld;

    public ShadowMap(int size)
    {
        Size = size;
        uint tex, fbo;
        Gl.GenTextures(1, &tex);
        Gl.BindTexture(Gl.Texture2D, tex);
        Gl.TexImage2D(Gl.Texture2D, 0, (int)Gl.DepthComponent24, size, size, 0, Gl.DepthComponent, Gl.UnsignedInt, null);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, (int)Gl.Linear);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, (int)Gl.Linear);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapS, (int)Gl.ClampToEdge);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapT, (int)Gl.ClampToEdge);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureCompareMode, (int)Gl.CompareRefToTexture);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureCompareFunc, (int)Gl.Lequal);
        Gl.BindTexture(Gl.Texture2D, 0);
        Gl.GenFramebuffers(1, &fbo);
        Gl.BindFramebuffer(Gl.Framebuffer, fbo);
        Gl.FramebufferTexture2D(Gl.Framebuffer, Gl.DepthAttachment, Gl.Texture2D, tex, 0);
        Gl.DrawBuffer(Gl.None);
        Gl.ReadBuffer(Gl.None);
        uint status = Gl.CheckFramebufferStatus(Gl.Framebuffer);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        if (status != Gl.FramebufferComplete) throw new InvalidOperationException($"The shadow framebuffer is incomplete (0x{status:X}).");
        Fbo = fbo;
        DepthTexture = tex;
    }

    /// <summary>Fits the light's view around the camera's view up to <paramref name="distance"/>.</summary>
    public void Fit(Camera cam, Quaternion lightRotation, float distance)
    {
        float far = MathF.Min(cam.FarClip, distance);
        float near = cam.NearClip;
        float tanHalf = MathF.Tan(cam.FieldOfView * Maths.Deg2Rad / 2f);
        var t = cam.Transform;
        // A sphere around the view slice: its size does not change as the camera turns, so texels stay put.
        float mid = (near + far) / 2f;
        Vector3 centre = t.Position + t.Forward * mid;
        float hx = tanHalf * cam.Aspect * far, hy = tanHalf * far;
        Vector3 farCorner = t.Position + t.Forward * far + t.Right * hx + t.Up * hy;
        float radius = Vector3.Distance(centre, farCorner);
        radius = MathF.Ceiling(radius);
        TexelWorld = 2f * radius / Size;

        var toLight = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(lightRotation));
        Vector3 c = Vector3.Transform(centre, toLight);
        c.X = MathF.Round(c.X / TexelWorld) * TexelWorld;
        c.Y = MathF.Round(c.Y / TexelWorld) * TexelWorld;
        // Casters up to 60 units toward the light from the slice still throw their shadows into it.
        float zn = c.Z - radius - 60f, zf = c.Z + radius;
        var view = toLight * Matrix4x4.CreateTranslation(-c.X, -c.Y, 0);
        var ortho = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 1f / (zf - zn), 0,
            0, 0, -zn / (zf - zn), 1);
        LightViewProj = view * ortho;
        LightViewProjGl = Conversions.ClipToGl(LightViewProj);
    }

    public void Dispose()
    {
        uint f = Fbo, t = DepthTexture;
        if (f != 0) Gl.DeleteFramebuffers(1, &f);
        if (t != 0) Gl.DeleteTextures(1, &t);
        Fbo = DepthTexture = 0;
    }
}
