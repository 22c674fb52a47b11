using System.Numerics;
using Engine;
using Engine.Tweening;
using R3;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// A wall that slides out along a world direction and back, then rests, without end. It carries a kinematic
/// body, so what it meets on the way is pushed.
/// </summary>
public class MovingWall : Component
{
    private MoveDirection moveDirection = MoveDirection.Up;
    private float distance;
    private float time;
    private float pauseTime;

    [NonSerialized] private readonly CompositeDisposable lifetimeDisposables = new();
    [NonSerialized] private bool started;
    [NonSerialized] private Vector3 start;

    public MoveDirection MoveDirection => moveDirection;
    public float Distance => distance;
    public float Time => time;
    public float PauseTime => pauseTime;
    /// <summary>Where the wall stands at rest (its world position when first enabled).</summary>
    public Vector3 StartPosition => start;

    /// <summary>Sets the designer fields when a trap template is built.</summary>
    public void Setup(MoveDirection direction, float distance, float time, float pauseTime)
    {
        moveDirection = direction;
        this.distance = distance;
        this.time = time;
        this.pauseTime = pauseTime;
    }

    /// <summary>The world direction of travel of a <see cref="Components.MoveDirection"/>.</summary>
    public static Vector3 Direction(MoveDirection direction) => direction switch
    {
        MoveDirection.Right => Vec3.Right,
        MoveDirection.Down => Vec3.Back,
        MoveDirection.Left => Vec3.Left,
        _ => Vec3.Forward,
    };

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        start = Transform.Position;
        Trip();
        lifetimeDisposables.Add(ComponentTimers.Every(pauseTime + 2f * time, Trip));
    }

    // Out and back once.
    private void Trip() =>
        Transform.TweenPosition(start + Direction(moveDirection) * distance, time).WithLoops(2, LoopMode.Yoyo).WithEase(Ease.InOutSine);

    protected override void OnDestroy() => lifetimeDisposables.Dispose();
}
