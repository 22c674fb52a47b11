/*
 * Turns a radius, a full height and an axis into a Jitter shape that stands along y, and supplies
 * the rotation that lays it along the chosen axis. Scaled does the sizing for both the shape and
 * the sweep radius, so the two agree. Setters queue a rebuild only when a value changes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A capsule volume: <see cref="Height"/> is the whole length, caps included, along <see cref="Direction"/>
/// (0 x, 1 y, 2 z) of the object's local axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            // Written as a negated test so that NaN is refused too.
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "A capsule's radius must be positive.");
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The axis the capsule runs along: 0 x, 1 y, 2 z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "Direction is 0 (x), 1 (y) or 2 (z).");
            if (_direction == value) return;
            _direction = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Length is the straight part without the caps. With radius 0.5, height 2, direction 1 and
    /// scale (1, 3, 2), the larger cross scale gives radius 1 and the length is 6 - 2 = 4.
    /// </summary>
    internal (float Radius, float Length) Scaled(Vector3 scale)
    {
        var s = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        float along = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(1e-3f, _radius * across);
        float length = MathF.Max(0f, _height * along - 2f * r);
        return (r, length);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, bool owned)
    {
        var (r, length) = Scaled(scale);
        // With no straight part left, the two caps meet and a sphere is the same volume.
        if (length < 1e-4f) return owned ? new OwnedSphereShape(this, r) : new SphereShape(r);
        return owned ? new OwnedCapsuleShape(this, r, length) : new CapsuleShape(r, length);
    }

    internal override Quaternion AxisRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override float InnerRadius(Vector3 scale) => Scaled(scale).Radius;
}
