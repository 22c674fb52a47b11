using System.Numerics;

namespace Engine;

/// <summary>
/// A perspective camera looking along its transform's +z. Cameras draw by ascending <see cref="Depth"/>,
/// each after clearing as <see cref="Clear"/> says, into the screen or into <see cref="TargetTexture"/>;
/// <see cref="CullingMask"/> selects the layers it draws (0: none). Screen coordinates have their origin at
/// the bottom-left, y up, in logical screen pixels; viewport coordinates run 0..1 the same way.
/// </summary>
public class Camera : Component
{
    private static readonly List<Camera> s_all = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 200f;
    public float Depth;
    public int CullingMask = -1;
    public CameraClear Clear = CameraClear.SolidColor;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture;
    /// <summary>Extra depth images shaders may ask for; the built-in families read none, so it only records the wish.</summary>
    public DepthTextureMode DepthTextureMode;
    /// <summary>High dynamic range output; the backend draws in 8-bit colour, so it stays off.</summary>
    public bool AllowHdr;
    /// <summary>Occlusion culling; the backend culls by view volume only.</summary>
    public bool UseOcclusionCulling;
    /// <summary>Whether the scene's fog shows in this camera's picture (a camera of window models leaves it out).</summary>
    public bool Fog = true;

    /// <summary>Raised just before this camera draws (it may change the camera's target, depth or lens, or copy images).</summary>
    public event Action<Camera>? BeforeRender;

    internal void RaiseBeforeRender()
    {
        try { BeforeRender?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, this); }
    }

    /// <summary>Every enabled camera, in enable order.</summary>
    public static IReadOnlyList<Camera> All => s_all;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in s_all)
                if (c.IsAlive() && c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    protected override void OnEnable() => s_all.Add(this);
    protected override void OnDisable() => s_all.Remove(this);

    /// <summary>Whether this camera draws objects of that layer.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    internal static void ResetAll() => s_all.Clear();

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World-to-camera matrix (row-vector), left-handed: camera space looks along +z. Scale is ignored.</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var t = Transform;
            // The inverse of a rotation and a translation: translate back, then rotate by the conjugate.
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>World space to clip space (row-vector).</summary>
    public Matrix4x4 ViewProjection => WorldToCamera * Projection;

    /// <summary>Camera space to clip space (row-vector), left-handed, depth 0..1 toward the far plane.</summary>
    public Matrix4x4 Projection
    {
        get
        {
            float f = 1f / MathF.Tan(FieldOfView * Maths.Deg2Rad / 2f);
            float n = NearClip, fa = FarClip;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, fa / (fa - n), 1,
                0, 0, -n * fa / (fa - n), 0);
        }
    }

    /// <summary>World point to screen point: x, y in pixels from the bottom-left; z the distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 c = Vector3.Transform(world, WorldToCamera);
        var clip = Vector4.Transform(new Vector4(c, 1f), Projection);
        float w = clip.W == 0 ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1f) / 2f, (clip.Y / w + 1f) / 2f, c.Z);
    }

    /// <summary>Screen point (pixels, bottom-left) at distance z along the view to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tanHalf = MathF.Tan(FieldOfView * Maths.Deg2Rad / 2f);
        float x = (viewport.X * 2f - 1f) * tanHalf * Aspect * viewport.Z;
        float y = (viewport.Y * 2f - 1f) * tanHalf * viewport.Z;
        return Transform.Position + Vector3.Transform(new Vector3(x, y, viewport.Z), Transform.Rotation);
    }

    /// <summary>A ray from the camera through a screen point.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        var origin = Transform.Position;
        return (origin, (far - origin).Normalized());
    }
}
