using Engine;
using Engine.Tweening;
using R3;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// Two floor panels over a hole that swing down on their outer edges and close again, without end: open for
/// <see cref="OpenPauseTime"/>, closed for <see cref="ClosePauseTime"/>. What stands on them while they are
/// open falls through.
/// </summary>
public class FloorTrap : Component
{
    /// <summary>Seconds the panels take to open, to close, and the angle they open to (shared by every floor trap).</summary>
    private static float openTime = 0.5f;
    private static float closeTime = 1f;
    private static float openAngle = 70f;

    public static float OpenTime => openTime;
    public static float CloseTime => closeTime;
    public static float OpenAngle => openAngle;

    private float openPauseTime = 2f;
    private float closePauseTime = 2f;
    private SceneObject leftPanel = null!;
    private SceneObject rightPanel = null!;

    // Holds the cycle, which lasts as long as the trap.
    [NonSerialized] private readonly CompositeDisposable lifetimeDisposables = new();
    [NonSerialized] private bool started;

    public float OpenPauseTime => openPauseTime;
    public float ClosePauseTime => closePauseTime;
    public SceneObject LeftPanel => leftPanel;
    public SceneObject RightPanel => rightPanel;

    /// <summary>Seconds of one open-and-close cycle.</summary>
    public float Period => openTime + openPauseTime + closeTime + closePauseTime;

    /// <summary>Sets the designer fields when a trap template is built.</summary>
    public void Setup(SceneObject left, SceneObject right, float openPauseTime = 2f, float closePauseTime = 2f)
    {
        leftPanel = left;
        rightPanel = right;
        this.openPauseTime = openPauseTime;
        this.closePauseTime = closePauseTime;
    }

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        Cycle();
        lifetimeDisposables.Add(ComponentTimers.Every(Period, Cycle));
    }

    private void Cycle()
    {
        if (!leftPanel.IsAlive() || !rightPanel.IsAlive()) return;
        var left = leftPanel.Transform;
        var right = rightPanel.Transform;
        left.TweenLocalRotation(new System.Numerics.Vector3(0f, 0f, -openAngle), openTime).WithEase(Ease.InQuad);
        right.TweenLocalRotation(new System.Numerics.Vector3(0f, 0f, openAngle), openTime).WithEase(Ease.InQuad);
        float closeAt = openPauseTime + openTime;
        left.TweenLocalRotation(System.Numerics.Vector3.Zero, closeTime).WithDelay(closeAt).WithEase(Ease.InOutSine);
        right.TweenLocalRotation(System.Numerics.Vector3.Zero, closeTime).WithDelay(closeAt).WithEase(Ease.InOutSine);
    }

    protected override void OnDestroy() => lifetimeDisposables.Dispose();
}
