using Engine;
using Engine.Tweening;
using R3;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// A saw that shuttles between two points of the trap, resting at each end, its blade spinning all the while.
/// The saw is made from its template when the trap is first enabled; touching it knocks the player down
/// (the player's own reaction to the "SawTrap" tag).
/// </summary>
public class SawTrap : Component
{
    private float moveTime = 2f;
    private float pauseTime = 1f;
    private float rotateSpeed = 1f;
    private TrapSide spawnSide = TrapSide.Left;
    private SceneObject leftPoint = null!;
    private SceneObject rightPoint = null!;
    private Template sawPrefab = null!;

    [NonSerialized] private SceneObject? saw;
    [NonSerialized] private Transform? sawModel;
    // The cycle runs for the trap's whole life: enabling it again does not start a second one.
    [NonSerialized] private bool started;
    [NonSerialized] private bool atRight;

    public float MoveTime => moveTime;
    public float PauseTime => pauseTime;
    public float RotateSpeed => rotateSpeed;
    public TrapSide SpawnSide => spawnSide;
    public SceneObject LeftPoint => leftPoint;
    public SceneObject RightPoint => rightPoint;
    /// <summary>The saw made at enable, and its spinning blade (the saw's first child).</summary>
    public SceneObject? Saw => saw;
    public Transform? SawModel => sawModel;

    /// <summary>Sets the designer fields when a trap template is built.</summary>
    public void Setup(SceneObject left, SceneObject right, Template prefab, float moveTime = 2f, float pauseTime = 1f, float rotateSpeed = 1f,
        TrapSide spawnSide = TrapSide.Left)
    {
        leftPoint = left;
        rightPoint = right;
        sawPrefab = prefab;
        this.moveTime = moveTime;
        this.pauseTime = pauseTime;
        this.rotateSpeed = rotateSpeed;
        this.spawnSide = spawnSide;
    }

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        saw = SceneObject.Instantiate(sawPrefab, Transform);
        sawModel = saw.Transform.Children.Count > 0 ? saw.Transform.Children[0] : null;
        atRight = spawnSide == TrapSide.Right;
        saw.Transform.LocalPosition = (atRight ? rightPoint : leftPoint).Transform.LocalPosition;
        saw.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        Run();
        ComponentTimers.Every(moveTime + pauseTime, Run).AddTo(this);
    }

    // One run to the other end.
    private void Run()
    {
        if (!saw.IsAlive()) return;
        atRight = !atRight;
        saw.Transform.TweenLocalPosition((atRight ? rightPoint : leftPoint).Transform.LocalPosition, moveTime).WithEase(Ease.InOutSine);
    }

    protected override void OnUpdate()
    {
        if (sawModel != null) sawModel.Rotate(Vec3.Left, rotateSpeed * 45f * Clock.Delta);
    }
}
