using System.Numerics;

namespace Engine;

/// <summary>
/// The float properties that clip curves can drive, by name. The transform's own are built in
/// ("localPosition.x|y|z", "localScale.x|y|z", "localEulerAngles.x|y|z", "active"); other systems (UI alpha,
/// anchored positions, colours) register theirs with a resolver that finds the setter on a target.
/// </summary>
public static class AnimatedProperties
{
    private static readonly Dictionary<string, Func<Transform, Action<float>?>> s_resolvers = new(StringComparer.Ordinal);

    static AnimatedProperties()
    {
        Register("localPosition.x", t => v => t.LocalPosition = t.LocalPosition with { X = v });
        Register("localPosition.y", t => v => t.LocalPosition = t.LocalPosition with { Y = v });
        Register("localPosition.z", t => v => t.LocalPosition = t.LocalPosition with { Z = v });
        Register("localScale.x", t => v => t.LocalScale = t.LocalScale with { X = v });
        Register("localScale.y", t => v => t.LocalScale = t.LocalScale with { Y = v });
        Register("localScale.z", t => v => t.LocalScale = t.LocalScale with { Z = v });
        Register("localScale", t => v => t.LocalScale = new Vector3(v));
        Register("localEulerAngles.x", t => v => t.LocalEulerAngles = t.LocalEulerAngles with { X = v });
        Register("localEulerAngles.y", t => v => t.LocalEulerAngles = t.LocalEulerAngles with { Y = v });
        Register("localEulerAngles.z", t => v => t.LocalEulerAngles = t.LocalEulerAngles with { Z = v });
        Register("active", t => v => t.SceneObject.SetActive(v > 0.5f));
    }

    /// <summary>Adds (or replaces) a property: <paramref name="resolve"/> returns the setter on a target, or null when the target has none.</summary>
    public static void Register(string property, Func<Transform, Action<float>?> resolve) => s_resolvers[property] = resolve;

    public static bool IsKnown(string property) => s_resolvers.ContainsKey(property);

    internal static Action<float>? Resolve(Transform target, string property) =>
        s_resolvers.TryGetValue(property, out var r) ? r(target) : null;
}
