/*
 * Keeps an unscaled radius, builds the physics sphere from it at the scale passed in, and calls
 * ShapeChanged when the radius changes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A sphere volume; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // Written as a negation so NaN is rejected too; value <= 0 would let it through.
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "A sphere's radius must be positive.");
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Signs are dropped, so radius 0.5 at scale (1, -3, 2) gives 1.5.
    /// </summary>
    internal float ScaledRadius(Vector3 scale) => _radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, bool owned)
    {
        // A zero scale would give radius 0; the shape gets at least 0.001.
        float r = MathF.Max(1e-3f, ScaledRadius(scale));
        return owned ? new OwnedSphereShape(this, r) : new SphereShape(r);
    }

    internal override float InnerRadius(Vector3 scale) => ScaledRadius(scale);
}
