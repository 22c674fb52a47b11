namespace Engine;

/// <summary>The kinds of animator parameters.</summary>
public enum ParameterKind
{
    Float,
    Int,
    Bool,
    /// <summary>A flag that stays set until a transition that tests it is taken.</summary>
    Trigger,
}

/// <summary>How a transition condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

[Serializable]
public readonly record struct GraphParameter(string Name, ParameterKind Kind, float Default = 0f);

[Serializable]
public readonly record struct GraphCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A move from one state (or from any state) to another, cross-fading over <see cref="Duration"/> seconds.</summary>
[Serializable]
public sealed class GraphTransition
{
    public string To = "";
    public List<GraphCondition> Conditions = new();
    /// <summary>When set, the transition waits until the state has played to <see cref="ExitTime"/> (normalised).</summary>
    public bool HasExitTime;
    public float ExitTime = 1f;
    public float Duration = 0.15f;
    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset;
    /// <summary>For transitions from any state: may it restart the state it leads to.</summary>
    public bool CanTransitionToSelf;

    public GraphTransition When(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0f)
    {
        Conditions.Add(new GraphCondition(parameter, mode, threshold));
        return this;
    }
}

/// <summary>A state: a clip played at a speed (optionally multiplied by a float parameter), and its transitions.</summary>
[Serializable]
public sealed class GraphState
{
    public string Name;
    public AnimationClip? Clip;
    public float Speed = 1f;
    /// <summary>A float parameter the speed is multiplied by ("Speed"); negative values play backwards.</summary>
    public string? SpeedParameter;
    public List<GraphTransition> Transitions = new();

    public GraphState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public GraphTransition To(string state, float duration = 0.15f)
    {
        var t = new GraphTransition { To = state, Duration = duration };
        Transitions.Add(t);
        return t;
    }
}

/// <summary>A layer of states; layers above the first blend over it by their weight.</summary>
[Serializable]
public sealed class GraphLayer
{
    public string Name;
    public List<GraphState> States = new();
    public List<GraphTransition> AnyState = new();
    public string? DefaultState;
    public float Weight = 1f;

    public GraphLayer(string name) => Name = name;

    public GraphState State(string name, AnimationClip? clip)
    {
        var s = new GraphState(name, clip);
        States.Add(s);
        DefaultState ??= name;
        return s;
    }

    public GraphTransition FromAny(string state, float duration = 0.15f)
    {
        var t = new GraphTransition { To = state, Duration = duration };
        AnyState.Add(t);
        return t;
    }

    internal int IndexOf(string name)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == name) return i;
        return -1;
    }
}

/// <summary>
/// Designer data for an <see cref="Animator"/>: parameters, and layers of states with transitions. Shared by
/// every animator that uses it.
/// </summary>
public sealed class AnimationGraph : IAsset
{
    public string Name;
    public readonly List<GraphParameter> Parameters = new();
    public readonly List<GraphLayer> Layers = new();

    public AnimationGraph(string name = "Graph") => Name = name;

    public AnimationGraph Parameter(string name, ParameterKind kind, float defaultValue = 0f)
    {
        Parameters.Add(new GraphParameter(name, kind, defaultValue));
        return this;
    }

    public GraphLayer Layer(string name = "Base")
    {
        var l = new GraphLayer(name);
        Layers.Add(l);
        return l;
    }

    /// <summary>Every clip its states play, each once, in state order.</summary>
    public IReadOnlyList<AnimationClip> Clips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var l in Layers)
            foreach (var s in l.States)
                if (s.Clip != null && !list.Contains(s.Clip)) list.Add(s.Clip);
            return list;
        }
    }
}
