using Engine;

namespace Quorvel.Glimmoth.Components;

/// <summary>Turns its object about its vertical axis; <see cref="Speed"/> is in units of 45 degrees a second.</summary>
public class ObjectRotation : Component
{
    public float Speed;

    protected override void OnUpdate() => Transform.Rotate(Vec3.Up, Speed * 45f * Clock.Delta);
}
