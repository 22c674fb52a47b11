using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Managers;
using R3;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// A grenade thrown by a grenade human or a grenade boss: a marker grows on the ground under it as it comes
/// down, and when its fuse ends it knocks down everything with a ragdoll around it and pushes the cubes.
/// </summary>
public class Grenade : Component
{
    private static readonly int MarkerMask = Layers.GetMask("Ground", "Obstacles");
    private static readonly int BlastMask = Layers.GetMask("Humans", "PaintedHumans", "Player", "DynamicObstacles");

    private float explosionRadius = 2f;
    private float explosionPower = 300f;
    private float time = 3f;

    private CGameplay gameplayManager = null!;
    private CConfig configManager = null!;
    [NonSerialized] private IDisposable? fxTimer;
    [NonSerialized] private SceneObject? targetFX;
    [NonSerialized] private bool exploded;

    public float ExplosionRadius => explosionRadius;
    public float ExplosionPower => explosionPower;
    /// <summary>Seconds from the throw to the blast.</summary>
    public float FuseTime => time;
    /// <summary>The landing marker while the fuse burns.</summary>
    public SceneObject? TargetFX => targetFX;

    /// <summary>Sets the designer fields when the template is built.</summary>
    public void Setup(float explosionRadius, float explosionPower, float fuseTime)
    {
        this.explosionRadius = explosionRadius;
        this.explosionPower = explosionPower;
        time = fuseTime;
    }

    /// <summary>Lights the fuse and shows the landing marker; the thrower's impulse follows.</summary>
    public void Init(CGameplay gameplayManager, CConfig configManager)
    {
        this.gameplayManager = gameplayManager;
        this.configManager = configManager;
        // Tied to the grenade's object: a grenade destroyed with its level does nothing more.
        ComponentTimers.After(time, () => Explode().Forget()).AddTo(this);
        if (configManager.Core.GrenadeTargetFXPrefab is { } marker)
        {
            targetFX = SceneObject.Instantiate(marker, Transform.Parent);
            targetFX.Transform.LocalScale = Vector3.Zero;
        }
        fxTimer = this.EveryUpdate().Subscribe(this, static (_, g) => g.UpdateTargetFX()).AddTo(this);
    }

    /// <summary>Puts the marker on the surface below, growing from nothing to twice its size as the grenade comes down.</summary>
    public void UpdateTargetFX()
    {
        if (!targetFX.IsAlive()) return;
        var t = targetFX.Transform;
        if (Physics.Raycast(Transform.Position, Vec3.Down, out var hit, explosionRadius, MarkerMask))
        {
            t.Position = hit.Point + Vec3.Up * 0.01f;
            t.LocalScale = Vector3.One * (2f * (explosionRadius - hit.Distance) / explosionRadius);
        }
        else t.LocalScale = Vector3.Zero;
    }

    /// <summary>The blast: the marker goes, ragdolls around fall (pushed a frame later), cubes fly, and the manager shows it.</summary>
    public async Task Explode()
    {
        if (exploded) return;
        exploded = true;
        fxTimer?.Dispose();
        fxTimer = null;
        if (targetFX.IsAlive()) SceneObject.Destroy(targetFX);
        targetFX = null;

        Vector3 p = Transform.Position;
        var ragdolls = new List<IRagdoll>();
        var cubes = new List<RigidBody>();
        foreach (var c in Physics.OverlapSphere(p, explosionRadius, BlastMask))
        {
            if (!c.IsAlive() || !c.SceneObject.ActiveInHierarchy || c.IsTrigger) continue;
            var obj = c.SceneObject;
            if (obj.CompareTag(App.Consts.DYNAMIC_CUBE_TAG))
            {
                if (obj.GetComponent<RigidBody>() is { } body && !cubes.Contains(body)) cubes.Add(body);
            }
            else if (obj.GetComponent<IRagdoll>() is { IsRagdoll: false } ragdoll && !ragdolls.Contains(ragdoll))
            {
                ragdoll.EnableRagdoll(false, true);
                ragdolls.Add(ragdoll);
            }
        }

        await Wait.NextFrame(SceneObject.DestroyToken);

        foreach (var r in ragdolls)
            if (r is not Component rc || rc.IsAlive())
                r.GetRandomRagdollRigidbody()?.ApplyExplosion(explosionPower, p, explosionRadius, 10f);
        foreach (var body in cubes)
            if (body.IsAlive()) body.ApplyExplosion(0.5f * explosionPower, p, explosionRadius, 5f);
        gameplayManager.GrenadeExploded.Execute(Transform.Position);
        SceneObject.Destroy(SceneObject);
    }
}
