namespace Engine.Tweening;

/// <summary>
/// Runs the tweens of one runtime: advances each in the frame's tween step by its clock's share of the frame
/// (game or real time) and drops finished ones. Running tweens cost no allocation per frame.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _tweens = new(256);

    /// <summary>Tweens that are still running (or waiting out their delay).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
                if (t.IsActive) n++;
            return n;
        }
    }

    protected override void OnAttach() => Hook(FramePhase.Tweens, Step);

    protected override void OnDetach()
    {
        foreach (var t in _tweens)
        {
            t.Abort();
            t.Listed = false;
        }
        _tweens.Clear();
    }

    internal void Add(Tween tween)
    {
        tween.Listed = true;
        _tweens.Add(tween);
    }

    /// <summary>One frame's advance of every tween made before this frame.</summary>
    internal void Step()
    {
        int frame = Clock.FrameCount;
        float game = Clock.Delta;
        float real = Clock.UnscaledDelta;
        // Tweens made during this pass (by completion callbacks) are appended and wait for the next frame.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.CreatedFrame == frame) continue;
            try
            {
                t.Advance(t.IsUnscaled ? real : game);
            }
            catch (Exception ex)
            {
                t.Abort();
                Log.Exception(ex, t.Target);
            }
        }
        RemoveFinished();
    }

    private void RemoveFinished()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (!t.IsActive)
            {
                t.Listed = false;
                continue;
            }
            if (w != r) _tweens[w] = t;
            w++;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    /// <summary>Kills every tween the predicate picks; completion callbacks may start new tweens, which are spared.</summary>
    internal int KillWhere<TKey>(TKey key, Func<Tween, TKey, bool> match, bool complete)
    {
        int n = _tweens.Count;
        int killed = 0;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !match(t, key)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal bool Any<TKey>(TKey key, Func<Tween, TKey, bool> match)
    {
        foreach (var t in _tweens)
            if (t.IsActive && match(t, key)) return true;
        return false;
    }
}
