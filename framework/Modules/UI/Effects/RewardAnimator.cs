using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using R3;

namespace Zanthope.Common.Modules.UI;

/// <summary>
/// Spawns reward icons (coins) around a point; each pops in, floats up and flies to a counter, raising
/// <see cref="OnTargetHit"/> as it arrives. Icons are pooled and never destroyed.
/// </summary>
public sealed class RewardAnimator : Component
{
    public bool ignoreTimeScale;
    public int rewardNumber;
    public UiRect? rewardPrefab;
    public UiRect? rewardParent;
    public UiRect? target;
    public float spawnRadius = 0.5f;
    public float spawnTime = 1f;
    public float startScale = 1.8f;
    public float scaleStep = 0.1f;
    public float scaleTime = 0.3f;
    public float floatDistance = 0.2f;
    public float floatTime = 0.3f;
    public float moveToTargetTime = 0.8f;
    public float fadeOutTime = 0.1f;
    public float finalScale = 0.5f;
    public Vector3 targetOffset = Vector3.Zero;
    public Ease scaleEasing = Tweens.DefaultEase;

    /// <summary>Raised once per arriving icon; starts with an empty handler, so raising it never finds it empty.</summary>
    public event Action OnTargetHit = delegate { };

    /// <summary>
    /// Executed once per spawn when its whole animation time has passed, but never before the spawn's last
    /// icon has arrived, so a handler that closes the window cannot cut off the last icons' rewards.
    /// </summary>
    public readonly Command OnComplete = new();

    /// <summary>Executed once per spawn when its icons have popped in.</summary>
    public readonly Command OnMoveAnimationStarted = new();

    private readonly CompositeDisposable _lifetimeDisposables = new();
    [NonSerialized] private List<RewardFX>? pool;
    [NonSerialized] private TimeProvider? scheduler;

    public IReadOnlyList<RewardFX> Pool => pool ?? (IReadOnlyList<RewardFX>)Array.Empty<RewardFX>();

    protected override void OnWake()
    {
        pool = new List<RewardFX>();
        scheduler = ignoreTimeScale ? Runtime.Current.RealTime : Runtime.Current.GameTime;
    }

    // The pending timers are dropped; icons already flying go on.
    protected override void OnDisable() => _lifetimeDisposables.Clear();

    /// <summary>Spawns icons around the parent's point plus an offset and flies them to <see cref="target"/>.</summary>
    public void SpawnReward(int? rewardNumber = null, Vector2? originOffset = null)
    {
        int n = rewardNumber ?? this.rewardNumber;
        Vector2 offset = originOffset ?? Vector2.Zero;
        Spawn(n, i =>
        {
            var fx = i.rectTransform!;
            fx.AnchoredPosition = offset + Rand.InsideUnitCircle * spawnRadius;
        }, fx => fx.TweenPositionY(floatDistance, floatTime).WithRelative(), () => target);
    }

    /// <summary>Spawns icons around a world position and flies them to the given target (plus <see cref="targetOffset"/>).</summary>
    public void SpawnReward(int rewardNumber, Vector3 spawnPosition, Transform target)
    {
        Spawn(rewardNumber, i =>
        {
            var p = Rand.InsideUnitCircle * spawnRadius;
            i.Transform.Position = spawnPosition + new Vector3(p.X, p.Y, 0f);
        }, fx => Tweens.To(() => fx.LocalPosition.Y, y => fx.LocalPosition = fx.LocalPosition with { Y = y }, floatDistance, floatTime, fx)
            .WithRelative(), () => target, targetOffset);
    }

    private void Spawn(int n, Action<RewardFX> place, Func<Transform, Tween> floatUp, Func<Transform?> destination, Vector3 extraOffset = default)
    {
        pool ??= new List<RewardFX>();
        // Icons destroyed from outside (with their parent, say) are made again rather than handed out.
        pool.RemoveAll(p => !p.IsAlive());
        var spawn = new SpawnRecord(this);
        spawn.Timers.Add(Observable.Timer(TimeSpan.FromSeconds(scaleTime + spawnTime + floatTime + moveToTargetTime), Scheduler)
            .Subscribe(spawn, static (_, s) => s.TimeUp()));
        spawn.Timers.Add(Observable.Timer(TimeSpan.FromSeconds(scaleTime + spawnTime), Scheduler)
            .Subscribe(this, static (_, self) => self.OnMoveAnimationStarted.Execute()));
        _lifetimeDisposables.Add(spawn);

        int free = pool.Count(p => !p.isActive);
        for (int i = free; i < n; i++) pool.Add(CreateIcon());

        int index = 0;
        foreach (var fx in pool.Where(p => !p.isActive).Take(n).ToList())
        {
            // Not clamped: callers spawn 5 or 10 icons; from the 19th on the defaults would give 0 or less.
            float s = startScale - index * scaleStep;
            fx.isActive = true;
            spawn.Take(fx);
            fx.Transform.LocalScale = new Vector3(0f, 0f, 1f);
            if (fx.canvasGroup != null) fx.canvasGroup.Alpha = 1f;
            place(fx);
            var icon = fx.Transform;
            icon.TweenScale(new Vector3(s, s, 1f), scaleTime)
                .WithDelay(n > 0 ? spawnTime * index / n : 0f)
                .WithUnscaledTime(ignoreTimeScale)
                .OnComplete(() =>
                {
                    if (!icon.IsAlive())
                    {
                        Land(fx);
                        return;
                    }
                    floatUp(icon).WithUnscaledTime(ignoreTimeScale).OnComplete(() =>
                    {
                        var to = destination();
                        if (!icon.IsAlive() || !to.IsAlive())
                        {
                            Land(fx);
                            return;
                        }
                        var local = IconParent.InverseTransformPoint(to.Position) + extraOffset;
                        MoveRewardToTarget(fx, local);
                    });
                });
            index++;
        }
    }

    private Transform IconParent => rewardParent.IsAlive() ? rewardParent : Transform;

    private TimeProvider Scheduler => scheduler ??= ignoreTimeScale ? Runtime.Current.RealTime : Runtime.Current.GameTime;

    private RewardFX CreateIcon()
    {
        if (rewardPrefab == null) throw new InvalidOperationException($"RewardAnimator '{Name}' has no icon template.");
        var obj = SceneObject.Instantiate(rewardPrefab.SceneObject, IconParent);
        obj.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        obj.SetActive(true);
        var fx = obj.AddComponent<RewardFX>();
        fx.Init();
        return fx;
    }

    private void MoveRewardToTarget(RewardFX fx, Vector3 destination)
    {
        var icon = fx.Transform;
        icon.TweenScale(finalScale, moveToTargetTime).WithEase(scaleEasing).WithUnscaledTime(ignoreTimeScale);
        if (fx.canvasGroup is { } group)
        {
            Tweens.Fade(() => group.Alpha, a => group.Alpha = a, 0f, fadeOutTime, group)
                .WithEase(Ease.InSine)
                .WithDelay(moveToTargetTime - fadeOutTime)
                .WithUnscaledTime(ignoreTimeScale);
        }
        icon.TweenLocalPosition(destination, moveToTargetTime)
            .WithEase(Ease.InCubic)
            .WithUnscaledTime(ignoreTimeScale)
            .OnComplete(() => DeactivateFX(fx));
    }

    private void DeactivateFX(RewardFX fx)
    {
        OnTargetHit();
        Land(fx);
    }

    // Back to the pool and done for its spawn. An icon whose destination is gone (or was never set) when it is
    // to fly, or that was itself destroyed, lands here too, paying nothing: its spawn's completion would
    // otherwise wait for it for ever.
    private void Land(RewardFX fx)
    {
        if (fx.IsAlive())
        {
            Tweens.Kill(fx.SceneObject);
            fx.isActive = false;
            if (fx.canvasGroup != null) fx.canvasGroup.Alpha = 0f;
        }
        var spawn = fx.Spawn as SpawnRecord;
        fx.Spawn = null;
        spawn?.Done(fx);
    }

    // One spawn's completion: due when its clock time has passed and none of its icons is still on its way.
    private sealed class SpawnRecord(RewardAnimator owner) : IDisposable
    {
        public readonly List<IDisposable> Timers = new(2);
        private readonly List<RewardFX> _flying = new();
        private bool _timeUp;
        private bool _ended;

        public void Take(RewardFX fx)
        {
            fx.Spawn = this;
            _flying.Add(fx);
        }

        public void TimeUp()
        {
            _timeUp = true;
            TryComplete();
        }

        public void Done(RewardFX fx)
        {
            _flying.Remove(fx);
            TryComplete();
        }

        private void TryComplete()
        {
            if (_ended || !_timeUp) return;
            // An icon destroyed under way (its tweens end with it) will never report: it is not waited for.
            _flying.RemoveAll(fx => !fx.IsAlive());
            if (_flying.Count > 0) return;
            _ended = true;
            owner._lifetimeDisposables.Remove(this);
            owner.OnComplete.Execute();
        }

        public void Dispose()
        {
            _ended = true;
            foreach (var t in Timers) t.Dispose();
        }
    }
}
