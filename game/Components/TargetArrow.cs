using Engine;
using Quorvel.Glimmoth.Configs;
using R3;

namespace Quorvel.Glimmoth;

/// <summary>
/// The arrow over the player that points at one human: the boss, or the nearest of the last few humans. It
/// turns toward its target every frame and hides while the player is close enough to see the target anyway.
/// </summary>
public class TargetArrow : Component
{
    private SceneObject arrow = null!;
    private readonly CompositeDisposable lifetimeDisposables = new();
    private IHuman? target;
    private bool showArrow;
    private float arrowHideDistanceSqr;

    /// <summary>Assigns the visible arrow when the template is built.</summary>
    public void Setup(SceneObject visibleArrow) => arrow = visibleArrow;

    public SceneObject Arrow => arrow;
    public IHuman? Target => target;
    public bool ShowArrow => showArrow;

    public void Init(CoreConfig coreConfig)
    {
        arrowHideDistanceSqr = coreConfig.ArrowHideDistance * coreConfig.ArrowHideDistance;
    }

    public void SetTarget(IHuman human)
    {
        lifetimeDisposables.Clear();
        target = human;
        // Late in each frame, once the player and the target have moved; only while the component runs, so a
        // disabled arrow stops turning and one enabled again goes on.
        lifetimeDisposables.Add(Observable.EveryUpdate(Runtime.Current.LateFrames).Where(this, static (_, a) => a.IsActiveAndEnabled)
            .Subscribe(this, static (_, a) => a.UpdateRotation()));
    }

    private void UpdateRotation()
    {
        // A target destroyed before the gameplay manager picks the next one is simply not followed.
        if (target == null || !target.Transform.IsAlive()) return;
        var targetTransform = target.Transform;
        Transform.LookAt(targetTransform, Vec3.Up);
        showArrow = (Transform.Position - targetTransform.Position).LengthSquared() > arrowHideDistanceSqr;
        if (arrow.ActiveInHierarchy != showArrow) arrow.SetActive(showArrow);
    }

    protected override void OnDestroy() => lifetimeDisposables.Dispose();
}
