namespace Engine;

/// <summary>
/// A graph with some of its clips replaced (the same states and transitions playing other motions, such as
/// dance variants). Assign it to <see cref="Animator.Overrides"/>.
/// </summary>
public sealed class AnimationOverrides : IAsset
{
    private readonly Dictionary<AnimationClip, AnimationClip> _map = new(ReferenceEqualityComparer.Instance);

    public string Name;
    public AnimationGraph Graph;

    public AnimationOverrides(AnimationGraph graph, string name = "Overrides")
    {
        Graph = graph;
        Name = name;
    }

    /// <summary>Plays <paramref name="replacement"/> wherever the graph plays <paramref name="original"/>.</summary>
    public AnimationOverrides Replace(AnimationClip original, AnimationClip replacement)
    {
        _map[original] = replacement;
        return this;
    }

    public AnimationClip? Map(AnimationClip? clip) => clip != null && _map.TryGetValue(clip, out var r) ? r : clip;

    public int Count => _map.Count;
}
