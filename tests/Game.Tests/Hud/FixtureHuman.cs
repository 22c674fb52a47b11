/*
 * Gives the target arrow a human to point at without navigation, physics or a level. Its states
 * are fixed to awake and alive, and only the painted flag, the follow flag and the move target can
 * be set.
 */
using System.Numerics;
using Engine;
using Quorvel.Glimmoth;

namespace Game.Tests.Hud;

/// <summary>A human that only stands somewhere: what the target arrow reads of one.</summary>
public sealed class FixtureHuman : Component, IHuman
{
    public bool IsFalling => false;
    public bool FollowTarget { get; set; }
    public bool IsPainted { get; set; }
    public bool IsDead => false;
    public bool IsRunningAway => false;
    public bool IsAwake => true;
    public bool CanGetUp => false;
    public Transform? MoveTarget { get; set; }
    /// <summary>
    /// Throws so that code which tries to walk this human fails at once.
    /// </summary>
    public NavAgent NavMeshAgent => throw new NotSupportedException("The fixture human does not walk.");
    public void Move() { }
    public void TryGetUp(Vector3 playerPosition) { }

    public static FixtureHuman At(Vector3 position)
    {
        var obj = new SceneObject("Human");
        obj.Transform.Position = position;
        return obj.AddComponent<FixtureHuman>();
    }
}
