/*
 * Drives layered state machines and blends their clips into bone transforms and property setters.
 * Build turns the graph into flat arrays: parameter values, one LayerRun per layer, and lookups
 * from names to indices. Each Step picks transitions, advances clip times and hands the sampled
 * clips to Contribute, which gathers them in shared slots between BeginPose and EndPose; the
 * transforms are written only in EndPose. Layers run in list order, because upper layers blend
 * over what the base layer left in the slots. Play and CrossFade change the same LayerRun data
 * that the next Step reads.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on the transforms below its object: parameters (float, int, bool,
/// trigger), states with cross-fading transitions, layers, clip overrides, a speed, and root motion that moves
/// this animator's own transform (its owner reads and clears it). It steps after the per-frame callbacks, so
/// late callbacks can still adjust a bone. While disabled it writes nothing and the pose stays as it was (the
/// ragdoll takes it from there). A trigger stays set until a transition that tests it is taken.
/// </summary>
public sealed class Animator : Component
{
    private AnimationGraph? _graph;
    private AnimationOverrides? _overrides;

    /// <summary>
    /// Scales the step for all layers. At 0 both clips and fades stand still; a negative value runs
    /// clips backwards while fades still move forward.
    /// </summary>
    public float Speed = 1f;
    /// <summary>Moves this object's local pose by the clips' root tracks.</summary>
    public bool ApplyRootMotion;
    /// <summary>Runs on real time, not game time (menus that animate while the game is paused).</summary>
    public bool UseRealTime;

    /// <summary>
    /// Parameter values by index into the graph's Parameters. Every kind is stored as a float, with
    /// bools and triggers as 0 or 1.
    /// </summary>
    [NonSerialized] private float[] _values = [];
    /// <summary>
    /// Null until the first Build; until then each name lookup gives -1, so writes are ignored and
    /// reads give 0.
    /// </summary>
    [NonSerialized] private Dictionary<string, int>? _paramIndex;
    [NonSerialized] private Dictionary<int, int>? _paramHash;
    [NonSerialized] private LayerRun[] _layers = [];
    /// <summary>
    /// Bindings by clip instance after overrides, so switching overrides on the same graph only
    /// adds entries.
    /// </summary>
    [NonSerialized] private readonly Dictionary<AnimationClip, Bound> _bound = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Slot number of each bone met so far. Build leaves it alone, so a bone keeps its slot when
    /// the graph changes.
    /// </summary>
    [NonSerialized] private readonly Dictionary<Transform, int> _slotOf = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by transform and property name, so different clips that animate the same property meet
    /// in one slot and blend there.
    /// </summary>
    [NonSerialized] private readonly Dictionary<(Transform, string), int> _propSlotOf = new();
    /// <summary>
    /// Indexed by the numbers in _slotOf. A Weight of 0 means that nothing has contributed to the
    /// bone in this step.
    /// </summary>
    [NonSerialized] private Pose[] _slots = new Pose[32];
    [NonSerialized] private PropSlot[] _props = new PropSlot[8];
    /// <summary>
    /// Slots used in the current step, so that clearing and writing the pose visit only those and
    /// not every known bone.
    /// </summary>
    [NonSerialized] private readonly List<int> _touched = new(32);
    [NonSerialized] private readonly List<int> _touchedProps = new(8);
    [NonSerialized] private bool _built;

    public AnimationGraph? Graph
    {
        get => _graph;
        set
        {
            // Assigning the same graph again must not rebuild, or running fades would be cut off.
            if (ReferenceEquals(_graph, value)) return;
            _graph = value;
            // Overrides belong to one graph, so a set made for another graph is dropped here.
            if (_overrides != null && !ReferenceEquals(_overrides.Graph, value)) _overrides = null;
            _built = false;
            Build();
        }
    }

    /// <summary>Clip substitutions; setting one also switches to its graph, keeping parameters and states by name.</summary>
    public AnimationOverrides? Overrides
    {
        get => _overrides;
        set
        {
            _overrides = value;
            // With the same graph only the clip lookup changes: layers keep their state, time and
            // fade. Setting null also keeps the current graph.
            if (value != null && !ReferenceEquals(_graph, value.Graph))
            {
                _graph = value.Graph;
                _built = false;
                Build();
            }
        }
    }

    public int LayerCount => _graph?.Layers.Count ?? 0;

    /// <summary>A stable hash of a state or parameter name (the same in every run).</summary>
    public static int Hash(string name)
    {
        // FNV-1a over the UTF-16 characters. The multiplication is meant to wrap, so it must stay
        // unchecked. string.GetHashCode would not do, as .NET randomises it per process.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    protected override void OnWake() => Build();

    protected override void OnEnable() => AnimationSystem.Current.Add(this);

    protected override void OnDisable() => AnimationSystem.Current.Remove(this);

    /// <summary>
    /// Does nothing once built, so public methods can call it first at little cost. The graph
    /// setters clear _built to force a rebuild that carries over what still fits.
    /// </summary>
    private void Build()
    {
        if (_built || _graph == null) return;
        var old = _paramIndex;
        var oldValues = _values;
        _paramIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        _paramHash = new Dictionary<int, int>();
        _values = new float[_graph.Parameters.Count];
        for (int i = 0; i < _graph.Parameters.Count; i++)
        {
            var p = _graph.Parameters[i];
            _paramIndex[p.Name] = i;
            _paramHash[Hash(p.Name)] = i;
            // A value survives a graph change when the new graph has a parameter of the same name,
            // whatever its index; otherwise it starts at the default.
            _values[i] = old != null && old.TryGetValue(p.Name, out int oi) && oi < oldValues.Length ? oldValues[oi] : p.Default;
        }
        var oldLayers = _layers;
        _layers = new LayerRun[_graph.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            var def = _graph.Layers[i];
            // A missing or unknown default state falls back to state 0.
            var run = new LayerRun { Next = -1, Current = Math.Max(0, def.DefaultState == null ? 0 : def.IndexOf(def.DefaultState)) };
            // State and time carry over by index: a layer in state 2 at 0.4 s goes on there if the
            // new layer has at least three states. A running fade does not carry over, as Next
            // starts at -1.
            if (i < oldLayers.Length && oldLayers[i].Current >= 0 && oldLayers[i].Current < def.States.Count)
            {
                run.Current = oldLayers[i].Current;
                run.Time = oldLayers[i].Time;
            }
            _layers[i] = run;
        }
        _bound.Clear();
        _built = true;
    }

    // ---------------- parameters ----------------

    private int Index(string name) => _paramIndex != null && _paramIndex.TryGetValue(name, out int i) ? i : Missing(name);

    /// <summary>
    /// Unlike the lookup by name, an unknown hash gives -1 without a warning.
    /// </summary>
    private int Index(int hash) => _paramHash != null && _paramHash.TryGetValue(hash, out int i) ? i : -1;

    private int Missing(string name)
    {
        if (_graph != null) Log.Warning($"Animator '{Name}' has no parameter '{name}'.", this);
        return -1;
    }

    public void SetFloat(string name, float value) => Set(Index(name), value);
    public void SetFloat(int hash, float value) => Set(Index(hash), value);
    public float GetFloat(string name) => Get(Index(name));
    public void SetInteger(string name, int value) => Set(Index(name), value);
    public void SetInteger(int hash, int value) => Set(Index(hash), value);
    /// <summary>
    /// The cast cuts towards zero, so a stored 2.9 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)Get(Index(name));
    public void SetBool(string name, bool value) => Set(Index(name), value ? 1f : 0f);
    public void SetBool(int hash, bool value) => Set(Index(hash), value ? 1f : 0f);
    public bool GetBool(string name) => Get(Index(name)) != 0f;
    public void SetTrigger(string name) => Set(Index(name), 1f);
    public void SetTrigger(int hash) => Set(Index(hash), 1f);
    public void ResetTrigger(string name) => Set(Index(name), 0f);
    /// <summary>Whether a trigger is still waiting for a transition to take it.</summary>
    public bool IsTriggerSet(string name) => Get(Index(name)) != 0f;
    public bool HasParameter(string name) => _paramIndex != null && _paramIndex.ContainsKey(name);

    private void Set(int i, float v)
    {
        // An index of -1 stands for an unknown parameter, and the write is dropped.
        if (i >= 0) _values[i] = v;
    }

    /// <summary>
    /// Unknown parameters read as 0, so a condition on one is tested against 0.
    /// </summary>
    private float Get(int i) => i >= 0 ? _values[i] : 0f;

    // ---------------- states ----------------

    public bool HasState(int layer, int stateHash)
    {
        if (_graph == null || layer < 0 || layer >= _graph.Layers.Count) return false;
        foreach (var s in _graph.Layers[layer].States)
            if (Hash(s.Name) == stateHash) return true;
        return false;
    }

    public bool HasState(int layer, string state) => HasState(layer, Hash(state));

    /// <summary>The clip a state plays after overrides.</summary>
    private AnimationClip? ClipOf(GraphState s) => _overrides != null ? _overrides.Map(s.Clip) : s.Clip;

    /// <summary>The graph's clips after overrides.</summary>
    public IReadOnlyList<AnimationClip> Clips
    {
        get
        {
            var list = new List<AnimationClip>();
            if (_graph == null) return list;
            foreach (var c in _graph.Clips)
            {
                var m = _overrides?.Map(c) ?? c;
                // Two clips replaced by the same clip are listed once.
                if (!list.Contains(m)) list.Add(m);
            }
            return list;
        }
    }

    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        if (_graph == null || layer < 0 || layer >= _layers.Length) return default;
        Build();
        // During a fade this is still the state being left; the target is reported only when the
        // fade has ended.
        var run = _layers[layer];
        var s = _graph.Layers[layer].States[run.Current];
        var clip = ClipOf(s);
        float length = clip?.Length ?? 0f;
        // The time is not wrapped, so a looping 2 s clip that has run for 3 s gives 1.5. A missing
        // or zero-length clip gives 0, which avoids a division by zero.
        return new AnimatorStateInfo(s.Name, length, length > 0f ? run.Time / length : 0f, s.Speed * Speed, clip?.Loop ?? false);
    }

    public bool IsInTransition(int layer = 0) => layer >= 0 && layer < _layers.Length && _layers[layer].Next >= 0;

    /// <summary>Jumps to a state at once (every layer that has it, or only <paramref name="layer"/>), at a normalised time.</summary>
    public void Play(string state, int layer = -1, float normalizedTime = 0f)
    {
        if (_graph == null) return;
        Build();
        for (int li = 0; li < _layers.Length; li++)
        {
            // A negative layer selects all layers.
            if (layer >= 0 && li != layer) continue;
            int idx = _graph.Layers[li].IndexOf(state);
            if (idx < 0) continue;
            var clip = ClipOf(_graph.Layers[li].States[idx]);
            _layers[li].Current = idx;
            // Starting a 2 s clip at 0.25 sets the time to 0.5 s; a state without a clip starts at
            // 0.
            _layers[li].Time = normalizedTime * (clip?.Length ?? 0f);
            // Moves the event and root motion mark to the start point, so the next step does not
            // measure from a position in the old clip.
            _layers[li].PrevClipTime = clip?.WrapTime(_layers[li].Time) ?? 0f;
            // Cancels a running fade, which would otherwise go on to replace the state just set.
            _layers[li].Next = -1;
        }
    }

    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        if (_graph == null) return;
        foreach (var l in _graph.Layers)
        foreach (var s in l.States)
            if (Hash(s.Name) == stateHash)
            {
                // The hash is only used to find the name; the call by name then picks the layers.
                // The search covers all layers, even when one was asked for.
                Play(s.Name, layer, normalizedTime);
                return;
            }
    }

    /// <summary>Fades from the current state to another over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration, int layer = 0)
    {
        if (_graph == null || layer < 0 || layer >= _layers.Length) return;
        Build();
        int idx = _graph.Layers[layer].IndexOf(state);
        if (idx < 0) return;
        // A fade already running is replaced: the state being left stays the source and the former
        // target is dropped. Conditions are not tested and triggers stay set.
        StartTransition(ref _layers[layer], idx, duration, 0f, _graph.Layers[layer].States[idx]);
    }

    // ---------------- stepping ----------------

    /// <summary>Advances the graph by <paramref name="deltaTime"/> seconds and writes the pose.</summary>
    public void Step(float deltaTime)
    {
        if (_graph == null) return;
        Build();
        float dt = deltaTime * Speed;
        BeginPose();
        Vector3 rootDelta = Vector3.Zero;
        for (int li = 0; li < _layers.Length; li++)
        {
            var def = _graph.Layers[li];
            if (def.States.Count == 0) continue;
            ref var run = ref _layers[li];
            // Transitions are tested only while no fade runs, and before time advances, so exit
            // times see the time reached by the previous step.
            if (run.Next < 0) TryTransitions(def, ref run);

            // Must be read after TryTransitions, since a transition with no duration has already
            // changed Current.
            var cur = def.States[run.Current];
            var curClip = ClipOf(cur);
            // Time grows without wrapping, because exit times count in whole plays; WrapTime
            // brings it into the clip only for sampling.
            run.Time += dt * StateSpeed(cur);
            float weightNext = 0f;
            GraphState? next = null;
            AnimationClip? nextClip = null;
            if (run.Next >= 0)
            {
                next = def.States[run.Next];
                nextClip = ClipOf(next);
                run.NextTime += dt * StateSpeed(next);
                // The absolute value lets a fade finish even when the clips play backwards.
                run.FadeElapsed += MathF.Abs(dt);
                // The target's share: 0.05 s into a 0.2 s fade gives 0.25, and the state being
                // left keeps 0.75.
                weightNext = run.FadeDuration <= 0f ? 1f : Maths.Clamp01(run.FadeElapsed / run.FadeDuration);
            }
            // The base layer always counts in full; its own Weight is not read.
            float layerWeight = li == 0 ? 1f : def.Weight;
            if (curClip != null && weightNext < 1f)
            {
                float t = curClip.WrapTime(run.Time);
                Contribute(curClip, t, (1f - weightNext) * layerWeight, li == 0);
                // Events and root motion both cover the stretch from the previous clip time to
                // this one, so PrevClipTime may move only after both.
                ClipEvents.Fire(curClip, run.PrevClipTime, t, SceneObject);
                // Only the base layer moves the object, with each clip's movement scaled by its
                // share of the fade.
                if (li == 0 && ApplyRootMotion) rootDelta += curClip.RootDelta(run.PrevClipTime, t) * (1f - weightNext);
                run.PrevClipTime = t;
            }
            if (nextClip != null && weightNext > 0f)
            {
                float t = nextClip.WrapTime(run.NextTime);
                Contribute(nextClip, t, weightNext * layerWeight, li == 0);
                ClipEvents.Fire(nextClip, run.NextPrevClipTime, t, SceneObject);
                if (li == 0 && ApplyRootMotion) rootDelta += nextClip.RootDelta(run.NextPrevClipTime, t) * weightNext;
                run.NextPrevClipTime = t;
            }
            // The target has reached full weight and becomes the current state. Its times move
            // with it, so the clip goes on without a jump and no stretch is played twice.
            if (run.Next >= 0 && weightNext >= 1f)
            {
                run.Current = run.Next;
                run.Time = run.NextTime;
                run.PrevClipTime = run.NextPrevClipTime;
                run.Next = -1;
            }
        }
        EndPose();
        // The delta is in the object's own axes; rotating it by the local rotation turns it into
        // the parent's space, where LocalPosition lives.
        if (ApplyRootMotion && rootDelta != Vector3.Zero)
            Transform.LocalPosition += Vector3.Transform(rootDelta, Transform.LocalRotation);
    }

    /// <summary>
    /// A state speed of 2 with a parameter of 0.5 plays at 1. A parameter at 0, or one the graph
    /// lacks, stops the state's time.
    /// </summary>
    private float StateSpeed(GraphState s) => s.SpeedParameter != null ? s.Speed * GetFloat(s.SpeedParameter) : s.Speed;

    private void TryTransitions(GraphLayer def, ref LayerRun run)
    {
        // Any-state transitions come before the state's own. In both lists the first that holds
        // wins, so list order is priority, and a layer takes at most one per step.
        foreach (var t in def.AnyState)
        {
            int to = def.IndexOf(t.To);
            // Skips targets the layer lacks, and the current state unless re-entering is allowed;
            // otherwise a condition that stays true would restart the state again and again.
            if (to < 0 || (to == run.Current && !t.CanTransitionToSelf)) continue;
            if (!ConditionsHold(t, def.States[run.Current], run)) continue;
            Take(t, def, ref run, to);
            return;
        }
        foreach (var t in def.States[run.Current].Transitions)
        {
            int to = def.IndexOf(t.To);
            if (to < 0 || !ConditionsHold(t, def.States[run.Current], run)) continue;
            Take(t, def, ref run, to);
            return;
        }
    }

    private void Take(GraphTransition t, GraphLayer def, ref LayerRun run, int to)
    {
        // A transition takes the triggers it tested.
        foreach (var c in t.Conditions)
        {
            int i = Index(c.Parameter);
            // Values are shared by all layers, so a trigger taken by a lower layer already reads 0
            // when a higher layer tests it in the same step. Other kinds keep their value.
            if (i >= 0 && _graph!.Parameters[i].Kind == ParameterKind.Trigger) _values[i] = 0f;
        }
        StartTransition(ref run, to, t.Duration, t.Offset, def.States[to]);
    }

    private void StartTransition(ref LayerRun run, int to, float duration, float offset, GraphState target)
    {
        var clip = ClipOf(target);
        run.Next = to;
        // The offset is a fraction of the target clip: 0.5 of a 2 s clip starts at 1 s.
        run.NextTime = offset * (clip?.Length ?? 0f);
        run.NextPrevClipTime = clip?.WrapTime(run.NextTime) ?? 0f;
        run.FadeDuration = duration;
        run.FadeElapsed = 0f;
        // With no duration there is nothing to blend, so the target becomes current at once, in
        // the same way as at the end of a fade in Step.
        if (duration <= 0f)
        {
            run.Current = to;
            run.Time = run.NextTime;
            run.PrevClipTime = run.NextPrevClipTime;
            run.Next = -1;
        }
    }

    private bool ConditionsHold(GraphTransition t, GraphState from, in LayerRun run)
    {
        if (t.HasExitTime)
        {
            var clip = ClipOf(from);
            // Uses the unwrapped time: an exit time of 0.9 on a 2 s clip holds from 1.8 s on, also
            // through later loops. A state without a clip counts as played once.
            float normalized = clip != null ? run.Time / clip.Length : 1f;
            if (normalized < t.ExitTime) return false;
        }
        // Without conditions only an exit time can fire the transition; with neither it never
        // does.
        if (t.Conditions.Count == 0) return t.HasExitTime;
        foreach (var c in t.Conditions)
        {
            float v = Get(Index(c.Parameter));
            // Equality allows for float rounding: 3.00005 equals a threshold of 3, while 3.001
            // does not. An unlisted mode fails the transition.
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => MathF.Abs(v - c.Threshold) < 1e-4f,
                ConditionMode.NotEqual => MathF.Abs(v - c.Threshold) >= 1e-4f,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    // ---------------- pose accumulation ----------------

    private void BeginPose()
    {
        // Weights must be cleared through the list before the list itself is emptied, or old
        // weights would make the first contribution look like a later one.
        foreach (var s in _touched) _slots[s].Weight = 0f;
        _touched.Clear();
        foreach (var s in _touchedProps) _props[s].Weight = 0f;
        _touchedProps.Clear();
    }

    /// <summary>
    /// Resolves a clip's tracks to slot numbers once and caches the result until the next Build.
    /// Contribute relies on the arrays matching the clip's track order.
    /// </summary>
    private Bound BindingOf(AnimationClip clip)
    {
        if (_bound.TryGetValue(clip, out var b)) return b;
        var binding = new ClipBinding(clip, Transform);
        var slots = new int[binding.Bones.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            var bone = binding.Bones[i];
            if (bone == null)
            {
                // A track whose bone was not found is skipped when sampling.
                slots[i] = -1;
                continue;
            }
            if (!_slotOf.TryGetValue(bone, out int s))
            {
                // Slots are numbered in order of discovery, so one doubling is always enough to
                // fit the next.
                s = _slotOf.Count;
                _slotOf[bone] = s;
                if (s >= _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
                _slots[s].Bone = bone;
            }
            slots[i] = s;
        }
        var props = new int[binding.Setters.Length];
        for (int i = 0; i < props.Length; i++)
        {
            var setter = binding.Setters[i];
            // The setter alone does not tell which object it writes to, so the transform is looked
            // up again for the key.
            var target = ClipBinding.Find(Transform, clip.PropertyTracks[i].Path);
            if (setter == null || target == null)
            {
                props[i] = -1;
                continue;
            }
            var key = (target, clip.PropertyTracks[i].Property);
            if (!_propSlotOf.TryGetValue(key, out int s))
            {
                s = _propSlotOf.Count;
                _propSlotOf[key] = s;
                if (s >= _props.Length) Array.Resize(ref _props, _props.Length * 2);
                _props[s].Setter = setter;
            }
            props[i] = s;
        }
        b = new Bound(binding, slots, props);
        _bound[clip] = b;
        return b;
    }

    private void Contribute(AnimationClip clip, float time, float weight, bool baseLayer)
    {
        if (weight <= 0f) return;
        // This may resize the slot arrays, so references into them are taken only afterwards.
        var b = BindingOf(clip);
        var tracks = clip.BoneTracks;
        for (int i = 0; i < b.Slots.Length; i++)
        {
            int s = b.Slots[i];
            if (s < 0) continue;
            ref var slot = ref _slots[s];
            var track = tracks[i];
            var rot = track.SampleRotation(time);
            // The first contribution to a bone in this step fills the slot; later ones blend into
            // it.
            if (slot.Weight <= 0f)
            {
                slot.Rotation = rot;
                slot.HasPosition = track.HasPositions;
                if (track.HasPositions) slot.Position = track.SamplePosition(time);
                slot.Weight = baseLayer ? weight : 0f;
                if (!baseLayer)
                {
                    // An upper layer over a bone the base layer left alone: blend over the bone's own pose.
                    slot.Rotation = Quaternion.Slerp(slot.Bone.LocalRotation, rot, weight);
                    slot.Weight = 1f;
                }
                _touched.Add(s);
                continue;
            }
            // On the base layer this keeps a weighted average: weights 0.75 and then 0.25 give k =
            // 0.25 / 1 = 0.25. An upper layer covers what is there by its own weight.
            float k = baseLayer ? weight / (slot.Weight + weight) : weight;
            slot.Rotation = Quaternion.Slerp(slot.Rotation, rot, k);
            if (track.HasPositions)
            {
                var p = track.SamplePosition(time);
                // A position with nothing to blend against is taken whole, as earlier clips may
                // key rotations only.
                slot.Position = slot.HasPosition ? Vector3.Lerp(slot.Position, p, k) : p;
                slot.HasPosition = true;
            }
            // Upper layers leave the total alone, so it still tells how much of the base pose was
            // supplied.
            if (baseLayer) slot.Weight += weight;
        }
        var props = clip.PropertyTracks;
        for (int i = 0; i < b.Props.Length; i++)
        {
            int s = b.Props[i];
            if (s < 0) continue;
            ref var p = ref _props[s];
            float v = props[i].Curve.Evaluate(time);
            if (p.Weight <= 0f)
            {
                p.Value = v;
                p.Weight = weight;
                _touchedProps.Add(s);
            }
            else
            {
                float k = baseLayer ? weight / (p.Weight + weight) : weight;
                // With weights 0.75 and 0.25 on the base layer, values 0 and 10 give 2.5.
                p.Value += (v - p.Value) * k;
                if (baseLayer) p.Weight += weight;
            }
        }
    }

    private void EndPose()
    {
        foreach (int s in _touched)
        {
            ref var slot = ref _slots[s];
            var bone = slot.Bone;
            // Slots outlive their bones, so a destroyed bone is passed over.
            if (!bone.IsAlive()) continue;
            // The total is below 1 when only one clip of a fade has the bone: at 0.25 the bone
            // moves a quarter of the way from its present pose. The 0.999 limit absorbs rounding
            // in the sum.
            var rot = slot.Weight >= 0.999f ? slot.Rotation : Quaternion.Slerp(bone.LocalRotation, slot.Rotation, slot.Weight);
            if (slot.HasPosition)
            {
                var pos = slot.Weight >= 0.999f ? slot.Position : Vector3.Lerp(bone.LocalPosition, slot.Position, slot.Weight);
                bone.SetLocalPositionAndRotation(pos, rot);
            }
            else bone.LocalRotation = rot;
        }
        foreach (int s in _touchedProps)
        {
            ref var p = ref _props[s];
            // Caught for each setter, so one that throws does not keep the rest from being
            // written. The value goes out unscaled, since there is no getter to blend with.
            try { p.Setter(p.Value); }
            catch (Exception ex) { Log.Exception(ex, this); }
        }
    }

    /// <summary>
    /// Playback of one layer. Time and NextTime run on unwrapped, while the two PrevClipTime fields
    /// hold wrapped clip times.
    /// </summary>
    private struct LayerRun
    {
        public int Current;
        public float Time;
        public float PrevClipTime;
        /// <summary>
        /// Index of the state being faded to, or -1 when no fade runs; the other Next and Fade
        /// fields matter only while it is 0 or more.
        /// </summary>
        public int Next;
        public float NextTime;
        public float NextPrevClipTime;
        public float FadeDuration;
        public float FadeElapsed;
    }

    private struct Pose
    {
        public Transform Bone;
        public Quaternion Rotation;
        public Vector3 Position;
        /// <summary>
        /// False when no clip in this step keyed a position; EndPose then leaves the bone's
        /// position as it is.
        /// </summary>
        public bool HasPosition;
        public float Weight;
    }

    private struct PropSlot
    {
        public Action<float> Setter;
        public float Value;
        public float Weight;
    }

    /// <summary>
    /// Slots matches the clip's BoneTracks and Props its PropertyTracks, index by index; -1 marks a
    /// track without a target.
    /// </summary>
    private sealed record Bound(ClipBinding Binding, int[] Slots, int[] Props);
}
