using System.Numerics;

namespace Engine;

/// <summary>
/// A soft dark disc laid on the ground under its object, standing in for a cast shadow (cheap enough for a
/// whole crowd). It sits at <see cref="GroundHeight"/> straight below the object and fades as the object
/// rises above <see cref="FadeStart"/>; its size follows the object's scale.
/// </summary>
public class BlobShadow : Component
{
    /// <summary>Diameter at scale 1, in world units.</summary>
    public float Size = 1.1f;
    public float Opacity = 0.42f;
    public Color Color = new(0.05f, 0.06f, 0.12f, 1f);
    public float GroundHeight;
    /// <summary>Height above the ground up to which the shadow shows at full strength.</summary>
    public float FadeStart = 2f;
    /// <summary>Height over <see cref="FadeStart"/> across which it fades out.</summary>
    public float FadeRange = 6f;

    /// <summary>The point of the ground the disc is centred on.</summary>
    public Vector3 GroundPoint
    {
        get
        {
            var p = Transform.Position;
            return new Vector3(p.X, GroundHeight, p.Z);
        }
    }

    /// <summary>The disc's opacity now, after fading with height.</summary>
    public float CurrentOpacity
    {
        get
        {
            float h = Transform.Position.Y - GroundHeight;
            if (h < -0.5f) return 0f;
            return Opacity * (1f - Maths.Clamp01((h - FadeStart) / MathF.Max(FadeRange, 1e-3f)));
        }
    }

    /// <summary>The disc's diameter now.</summary>
    public float CurrentSize
    {
        get
        {
            var s = Transform.LossyScale;
            return Size * (MathF.Abs(s.X) + MathF.Abs(s.Z)) / 2f;
        }
    }

    protected override void OnEnable() => RenderRegistry.BlobShadows.Add(this);
    protected override void OnDisable() => RenderRegistry.BlobShadows.Remove(this);
}
