using System.Numerics;
using Engine;
using Quorvel.Glimmoth;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Managers;

namespace Game.Tests.Flow;

/// <summary>What the pilot plays through: the level's manager and player, and a finger on the joystick.</summary>
public interface IPilotHost
{
    MGameplay Manager { get; }
    CGameplay Gameplay { get; }
    Player? Player { get; }
    /// <summary>Puts the joystick finger down (or moves it) so the stick reads <paramref name="stick"/> (length up to 1).</summary>
    void Stick(Vector2 stick);
    /// <summary>Puts the finger down at a screen point, or moves it there when it is down.</summary>
    void Finger(Vector2 at);
}

/// <summary>
/// A scripted player for end-to-end play: it steers toward the nearest unpainted human until the gun has it in
/// range, backs away from humans that come too close, and never steers where there is no ground ahead. It
/// moves the joystick with a finger on the input surface, as a player does.
/// </summary>
public sealed class Pilot(IPilotHost world)
{
    /// <summary>Closer than this, a human is a danger: the pilot backs off.</summary>
    public float Keep { get; set; } = 4.2f;
    /// <summary>The pilot closes in until its target is this near (inside the gun's range).</summary>
    public float Reach { get; set; } = 7f;

    /// <summary>When set, the pilot makes for this point and waits there (still backing off from danger).</summary>
    public Vector3? Hold { get; set; }

    private int _painted = -1;
    private float _since;

    private static readonly int GroundMask = Layers.GetMask("Ground");
    private static readonly int WallMask = Layers.GetMask("Obstacles");

    /// <summary>The humans still to paint.</summary>
    public IEnumerable<IHuman> Remaining()
    {
        var m = world.Manager;
        for (int i = 0; i < m.TotalHumanNumber; i++)
            if (m.Humans[i] is { IsPainted: false, IsDead: false, IsFalling: false } h && (h is not Component c || (c.IsAlive() && c.SceneObject.ActiveInHierarchy)))
                yield return h;
    }

    /// <summary>One decision: where the stick points this frame (in a bonus level, where the finger turns the gun).</summary>
    public void Steer()
    {
        var player = world.Player;
        if (!player.IsAlive()) return;
        if (world.Gameplay.IsBonusLevel.Value)
        {
            AimBonusGun();
            return;
        }
        var p = player.Transform.Position.X0Z();
        // Standing still and painting nothing for a while (the gun busy with something it cannot hit): close in.
        // Closing in, only what is nearer than Keep pushes back, so the pilot settles between the two instead of
        // turning back and forth at the edge of the danger zone.
        int painted = world.Gameplay.PaintedHumanNumber.Value;
        if (painted != _painted)
        {
            _painted = painted;
            _since = Clock.Time;
        }
        bool stalled = Clock.Time - _since > 4f;
        float reach = stalled ? Keep + 1f : Reach;
        float danger = stalled ? Keep : Keep + 1.5f;

        IHuman? nearest = null;
        float best = float.MaxValue;
        var push = Vector3.Zero;
        foreach (var h in Remaining())
        {
            var at = h.Transform.Position.X0Z();
            float d = Vector3.Distance(at, p);
            if (d < best)
            {
                best = d;
                nearest = h;
            }
            // Humans that are after the player push the pilot away, harder the nearer they are.
            if (d < danger && (h.FollowTarget || d < Keep)) push += (p - at).Normalized() / MathF.Max(d * d, 0.25f);
        }

        // Moving, turning and growing walls shove whoever stands in their way, off the strip if it is near:
        // the pilot keeps clear of them first.
        var walls = WallPush(p);
        Vector3 want;
        if (walls.LengthSquared() > 1e-4f) want = (walls + push).Normalized();
        else if (push.LengthSquared() > 1e-4f && best < danger) want = push.Normalized();
        else if (Hold is { } hold) want = Vector3.Distance(hold.X0Z(), p) > 0.5f ? Toward(p, hold.X0Z()) : Vector3.Zero;
        else if (nearest == null) want = Vector3.Zero;
        else if (best > reach || !InSight(p, nearest.Transform.Position)) want = Toward(p, nearest.Transform.Position.X0Z());
        else want = Vector3.Zero;

        // Shoved and sliding toward the water: against the slide, whatever else there is to do.
        var slide = player.Body.Velocity with { Y = 0f };
        if (slide.Length() > 1.5f && !Ground(p + slide * 0.5f)) want = -Vector3.Normalize(slide);

        if (want == Vector3.Zero)
        {
            world.Stick(Vector2.Zero);
            return;
        }
        var dir = SafeDirection(p, want);
        // A turn of more than a right angle sweeps the body through the sideways headings on its way round:
        // turn first toward the side that has ground.
        var heading = player.MoveDirection with { Y = 0f };
        if (heading.LengthSquared() > 0.5f && Vector3.Dot(heading, dir) < -0.2f)
        {
            var left = new Vector3(-heading.Z, 0f, heading.X);
            bool leftSafe = Ground(p + left * 1.2f) && Ground(p + left * 2.2f);
            bool rightSafe = Ground(p - left * 1.2f) && Ground(p - left * 2.2f);
            bool preferLeft = Vector3.Dot(left, dir) >= 0f;
            if (leftSafe != rightSafe) dir = leftSafe ? left : -left;
            else dir = preferLeft ? left : -left;
        }
        world.Stick(new Vector2(dir.X, dir.Z));
    }

    private static readonly int ShoveMask = Layers.GetMask("Obstacles", "Traps");

    // Away from the walls that move within reach: sixteen rays round the body, each hit of a moving, turning or
    // growing wall pushing back along its ray, harder the nearer it is.
    private Vector3 WallPush(Vector3 p)
    {
        var push = Vector3.Zero;
        var from = p + Vec3.Up * 0.8f;
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            if (!Physics.Raycast(from, d, out var hit, WallKeep, ShoveMask) || hit.Collider is not { } c || !Shoves(c)) continue;
            push -= d / MathF.Max(hit.Distance * hit.Distance, 0.25f);
        }
        return push;
    }

    private static bool Shoves(Collider c) =>
        c.GetComponentInParent<MovingWall>() != null || c.GetComponentInParent<WallRotation>() != null || c.GetComponentInParent<WallScaling>() != null;

    /// <summary>Closer than this to a moving, turning or growing wall, the pilot backs away from it.</summary>
    public float WallKeep { get; set; } = 2.5f;

    private float _fingerX = BonusFingerStart;
    private const float BonusFingerStart = 360f, BonusFingerHeight = 300f;

    // A bonus level's gun turns with a finger dragged sideways: toward the nearest human until the muzzle points
    // at it. The first drag starts the level's clock.
    private void AimBonusGun()
    {
        if (world.Gameplay.Level.Value?.GetComponent<BonusLevel>()?.Gun is not { } gun) return;
        if (!world.Gameplay.PlayerMoved.Value)
        {
            world.Finger(new Vector2(_fingerX, BonusFingerHeight));
            _fingerX += 6f;
            return;
        }
        var muzzle = gun.BulletSpawnPoint.Position;
        var target = Remaining().Select(h => h.Transform.Position).OrderBy(p => Vector3.Distance(p, muzzle)).Cast<Vector3?>().FirstOrDefault();
        if (target is not { } t) return;
        var aim = gun.Transform.Forward;
        var want = t - muzzle;
        float side = aim.X * want.Z - aim.Z * want.X; // > 0: the target is to the left of the aim
        if (MathF.Abs(side) / want.Length() < 0.08f) return;
        _fingerX = Math.Clamp(_fingerX + (side > 0 ? -6f : 6f), 60f, 660f);
        world.Finger(new Vector2(_fingerX, BonusFingerHeight));
    }

    // The way to a point: straight when nothing is in between, else along the walkable grid round the walls.
    private Vector3 Toward(Vector3 from, Vector3 to)
    {
        if (InSight(from, to) || Navigation.Current.Grid is not { } grid || !grid.FindPath(from, to, _corners) || _corners.Count < 2)
            return (to - from).Normalized();
        var next = _corners[1].X0Z();
        // A corner reached counts as passed.
        if (Vector3.Distance(next, from) < 0.4f && _corners.Count > 2) next = _corners[2].X0Z();
        return (next - from).Normalized();
    }

    private readonly List<Vector3> _corners = new();

    // The gun can reach a point when no wall stands in between, with a margin for the muzzle beside the body.
    private static bool InSight(Vector3 from, Vector3 to)
    {
        var a = from.X0Z() + Vec3.Up * 1f;
        var d = to.X0Z() + Vec3.Up * 1f - a;
        return !Physics.SphereCast(a, 0.5f, d.Normalized(), out _, d.Length(), WallMask);
    }

    // Of sixteen headings, the one nearest the wanted one that keeps ground under the player and no wall ahead.
    private static Vector3 SafeDirection(Vector3 p, Vector3 want)
    {
        Vector3 bestDir = Vector3.Zero;
        float bestScore = float.MinValue;
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float score = Vector3.Dot(d, want);
            if (!Ground(p + d * 1.2f) || !Ground(p + d * 2.2f)) score -= 10f;
            // Backing into a corner is how a crowd catches the pilot: headings toward an edge lose a little.
            else if (!Ground(p + d * 4f)) score -= 0.6f;
            if (Physics.Raycast(p + Vec3.Up * 0.8f, d, 1.2f, WallMask)) score -= 3f;
            if (score > bestScore)
            {
                bestScore = score;
                bestDir = d;
            }
        }
        return bestDir;
    }

    private static bool Ground(Vector3 at) => Physics.Raycast(at + Vec3.Up * 2f, Vec3.Down, 4f, GroundMask);
}
