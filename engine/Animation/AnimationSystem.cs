namespace Engine;

/// <summary>
/// Steps every running animator, clip player and crowd pose player once per frame, after tweens and before
/// the late callbacks, on game time (or real time where a player asks for it).
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<ClipPlayer> _clipPlayers = new();
    private readonly List<CrowdPosePlayer> _crowd = new();
    private bool _stepping;
    private readonly List<Action> _deferred = new();

    public static AnimationSystem Current => Runtime.Current.System<AnimationSystem>();

    protected override void OnAttach() => Hook(FramePhase.Animation, StepAll);

    public int AnimatorCount => _animators.Count;

    internal void Add(Animator a) => Join(_animators, a);
    internal void Remove(Animator a) => Leave(_animators, a);
    internal void Add(ClipPlayer p) => Join(_clipPlayers, p);
    internal void Remove(ClipPlayer p) => Leave(_clipPlayers, p);
    internal void Add(CrowdPosePlayer p) => Join(_crowd, p);
    internal void Remove(CrowdPosePlayer p) => Leave(_crowd, p);

    // Players enabled or disabled by a clip event while stepping join or leave after the pass; otherwise at
    // once, with nothing made (pooled humans come and go all through a fight).
    private void Join<T>(List<T> list, T item)
    {
        if (_stepping) _deferred.Add(Deferred(list, item, join: true));
        else if (!list.Contains(item)) list.Add(item);
    }

    private void Leave<T>(List<T> list, T item)
    {
        if (_stepping) _deferred.Add(Deferred(list, item, join: false));
        else list.Remove(item);
    }

    private static Action Deferred<T>(List<T> list, T item, bool join) => () =>
    {
        if (!join) list.Remove(item);
        else if (!list.Contains(item)) list.Add(item);
    };

    private void StepAll()
    {
        float game = Clock.Delta;
        float real = Clock.UnscaledDelta;
        _stepping = true;
        try
        {
            for (int i = 0; i < _animators.Count; i++)
            {
                var a = _animators[i];
                if (!a.IsActiveAndEnabled) continue;
                try { a.Step(a.UseRealTime ? real : game); }
                catch (Exception ex) { Log.Exception(ex, a); }
            }
            for (int i = 0; i < _clipPlayers.Count; i++)
            {
                var p = _clipPlayers[i];
                if (!p.IsActiveAndEnabled) continue;
                try { p.Step(p.UseRealTime ? real : game); }
                catch (Exception ex) { Log.Exception(ex, p); }
            }
            for (int i = 0; i < _crowd.Count; i++)
            {
                var p = _crowd[i];
                if (p.IsActiveAndEnabled) p.Step(game);
            }
        }
        finally
        {
            _stepping = false;
        }
        if (_deferred.Count > 0)
        {
            foreach (var a in _deferred) a();
            _deferred.Clear();
        }
    }
}
