using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Configs;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// A paint pellet of the player, a gun human or a gun boss. The gameplay manager takes it from the pool, sets
/// it up and moves it every frame; the pellet works out its spread direction, advances and notes its first
/// contact, after which the manager ends it.
/// </summary>
public class Bullet : Component, ICollisionHandler, IPooledComponent
{
    private RigidBody rigidbody = null!;

    /// <summary>Distance flown so far (at the pellet's own speed).</summary>
    public float Distance;
    /// <summary>Set at the first collision.</summary>
    public bool HasCollided;
    /// <summary>Direction of flight; the humans and cubes it hits push along it.</summary>
    public Vector3 Direction;

    /// <summary>The weapon that fired it: speed, range and spread.</summary>
    public WeaponConfig Weapon { get; private set; } = null!;

    /// <summary>Sets the designer field when the template is built.</summary>
    public void Setup(RigidBody body) => rigidbody = body;

    /// <summary>Sets the pellet off along <paramref name="direction"/>, turned by its barrel's angle and the weapon's sway.</summary>
    public void Init(Vector3 direction, WeaponConfig weapon, int barrelNumber)
    {
        rigidbody.Velocity = Vector3.Zero;
        Weapon = weapon;
        Distance = 0f;
        HasCollided = false;
        float barrel = barrelNumber >= 0 && barrelNumber < weapon.Barrels.Count ? weapon.Barrels[barrelNumber].Angle : 0f;
        // Successive shots fan to and fro across the sway amplitude around each barrel's angle.
        float angle = barrel + weapon.FireAngle * MathF.Sin(Clock.Time * weapon.FireAngleSpeed);
        Direction = Vector3.Transform(direction, Rotations.AngleAxis(angle, Vec3.Up));
    }

    /// <summary>
    /// One frame of flight. The pellet carries the shooter's speed along, but its range counts only its own, so
    /// a pellet fired on the run lands farther than the weapon's range.
    /// </summary>
    public void Move(float originSpeed, float time)
    {
        Transform.Position += Direction * ((Weapon.BulletSpeed + originSpeed) * time);
        Distance += Direction.Length() * Weapon.BulletSpeed * time;
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (!HasCollided) HasCollided = true;
    }

    // A pellet back in the pool forgets its flight; a trail it carries starts afresh where it is placed next.
    void IPooledComponent.OnDespawned()
    {
        HasCollided = false;
        Distance = 0f;
        GetComponentInChildren<Trail>(includeInactive: true)?.Clear();
    }
}
