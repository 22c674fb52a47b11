using System.Numerics;
using Engine;
using R3;

namespace Quorvel.Glimmoth.Components;

/// <summary>The gun human's laser sight: a beam from the muzzle along the human's facing, cut short by what it meets.</summary>
public class Laser : Component
{
    public TwoPointLine lineRenderer = null!;
    public GunHuman gunHuman = null!;
    private float laserMaxLength;
    private int layerMask;
    [NonSerialized] private bool started;

    public float LaserMaxLength => laserMaxLength;

    protected override void OnStart()
    {
        started = true;
        lineRenderer.Start = Vector3.Zero;
        lineRenderer.End = Vector3.Zero;
        lineRenderer.Enabled = true;
        layerMask = Layers.GetMask("Player", "Humans", "Obstacles");
        laserMaxLength = gunHuman.Weapon?.BulletDistance ?? 0f;
        // A gunner that goes limp loses its sight for good.
        gunHuman.RagdollEnabled.Subscribe(this, static (_, l) => l.SceneObject.SetActive(false)).AddTo(this);
    }

    protected override void OnUpdate()
    {
        if (!started || !gunHuman.MoveTarget.IsAlive() || gunHuman.BulletSpawnTransform == null) return;
        var start = gunHuman.BulletSpawnTransform.Position;
        var direction = gunHuman.Transform.Forward.Normalized();
        lineRenderer.Start = start;
        lineRenderer.End = Physics.Raycast(start, direction, out var hit, laserMaxLength, layerMask)
            ? hit.Point + 0.2f * direction
            : start + laserMaxLength * direction;
    }
}
