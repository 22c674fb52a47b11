/*
 * Turns a box size and the object's scale into a Jitter box, and queues a rebuild whenever the
 * size really changes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box volume of <see cref="Size"/> (full edge lengths) in the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, bool owned)
    {
        var s = Abs(_size * scale);
        // Each edge is kept at 0.001 or more, so a zero scale still gives the box volume; Abs has
        // already dropped mirrored signs.
        s = new Jitter2.LinearMath.JVector(MathF.Max(s.X, 1e-3f), MathF.Max(s.Y, 1e-3f), MathF.Max(s.Z, 1e-3f));
        return owned ? new OwnedBoxShape(this, s) : new BoxShape(s);
    }

    internal override float InnerRadius(Vector3 scale)
    {
        var s = Abs(_size * scale);
        return 0.5f * MathF.Min(s.X, MathF.Min(s.Y, s.Z));
    }
}
