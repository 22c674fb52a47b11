namespace Engine;

/// <summary>
/// Plays single clips by name without a graph: each clip has a state (time, speed, weight, enabled) in the
/// order the clips were given. <see cref="Sample"/> poses the object from the enabled states without
/// advancing time, so a caller can step a clip frame by frame.
/// </summary>
public sealed class ClipPlayer : Component
{
    /// <summary>The clips, in order (designer data).</summary>
    public List<AnimationClip> Clips = new();
    public bool PlayOnStart;
    public bool UseRealTime;

    [NonSerialized] private List<ClipState>? _states;
    [NonSerialized] private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);

    /// <summary>The states in clip order.</summary>
    public IReadOnlyList<ClipState> States => StateList;

    private List<ClipState> StateList
    {
        get
        {
            if (_states != null && _states.Count == Clips.Count) return _states;
            var old = _states;
            _states = new List<ClipState>(Clips.Count);
            foreach (var c in Clips)
                _states.Add(old?.Find(s => ReferenceEquals(s.Clip, c)) ?? new ClipState(c) { Loop = c.Loop });
            return _states;
        }
    }

    public int StateCount => StateList.Count;

    /// <summary>The state at a position in clip order, or null.</summary>
    public ClipState? GetState(int index) => index >= 0 && index < StateList.Count ? StateList[index] : null;

    /// <summary>The state of a clip by name, or null.</summary>
    public ClipState? this[string name]
    {
        get
        {
            foreach (var s in StateList)
                if (s.Name == name) return s;
            return null;
        }
    }

    public void AddClip(AnimationClip clip)
    {
        if (!Clips.Contains(clip)) Clips.Add(clip);
    }

    protected override void OnEnable() => AnimationSystem.Current.Add(this);

    protected override void OnDisable() => AnimationSystem.Current.Remove(this);

    protected override void OnStart()
    {
        if (PlayOnStart && StateList.Count > 0) Play(StateList[0].Name);
    }

    /// <summary>Plays a clip from its start, stopping the others. False when there is no clip of that name.</summary>
    public bool Play(string name)
    {
        var target = this[name];
        if (target == null) return false;
        foreach (var s in StateList) s.Enabled = false;
        target.Enabled = true;
        target.Weight = 1f;
        target.Time = 0f;
        Sample();
        return true;
    }

    public void Stop()
    {
        foreach (var s in StateList)
        {
            s.Enabled = false;
            s.Time = 0f;
        }
    }

    public bool IsPlaying(string name) => this[name] is { Enabled: true } s && (s.Loop || s.Time < s.Length);

    public bool IsAnyPlaying
    {
        get
        {
            foreach (var s in StateList)
                if (s.Enabled && (s.Loop || s.Time < s.Length)) return true;
            return false;
        }
    }

    /// <summary>Poses the object from the enabled states at their current times (weights above 0).</summary>
    public void Sample()
    {
        foreach (var s in StateList)
        {
            if (!s.Enabled || s.Weight <= 0f) continue;
            if (!_bindings.TryGetValue(s.Clip, out var b))
            {
                b = new ClipBinding(s.Clip, Transform);
                _bindings[s.Clip] = b;
            }
            float t = s.Loop ? Maths.Repeat(s.Time, s.Length) : Math.Clamp(s.Time, 0f, s.Length);
            b.Apply(t);
        }
    }

    internal void Step(float dt)
    {
        bool any = false;
        foreach (var s in StateList)
        {
            if (!s.Enabled) continue;
            float before = s.Time;
            if (!s.Loop && before >= s.Length) continue;
            s.Time += dt * s.Speed;
            any = true;
            float from = s.Loop ? Maths.Repeat(before, s.Length) : Math.Clamp(before, 0f, s.Length);
            float to = s.Loop ? Maths.Repeat(s.Time, s.Length) : Math.Clamp(s.Time, 0f, s.Length);
            ClipEvents.Fire(s.Clip, from, to, SceneObject);
        }
        if (any) Sample();
    }
}
