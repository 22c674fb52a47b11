using Engine;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// A wall turning about its vertical axis, with a ring at its hub that turns at the same rate about the ring's
/// own forward axis. <see cref="Speed"/> is in units of 45 degrees a second.
/// </summary>
public class WallRotation : Component
{
    public float Speed;
    private Transform? ringTransform;

    public Transform? RingTransform => ringTransform;

    /// <summary>Sets the designer fields when a trap template is built.</summary>
    public void Setup(float speed, Transform? ring)
    {
        Speed = speed;
        ringTransform = ring;
    }

    protected override void OnUpdate()
    {
        float degrees = Speed * 45f * Clock.Delta;
        Transform.Rotate(Vec3.Up, degrees);
        ringTransform?.Rotate(Vec3.Forward, degrees);
    }
}
