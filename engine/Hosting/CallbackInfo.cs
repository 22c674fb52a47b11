using System.Reflection;

namespace Engine;

/// <summary>Which optional steps a component class overrides, so the loop only calls what exists.</summary>
internal sealed class CallbackInfo
{
    private static readonly Dictionary<Type, CallbackInfo> s_cache = new();

    public bool Update, Late, Fixed, Pause, Focus, Quit;

    public static CallbackInfo Of(Type t)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(t, out var info)) return info;
            info = new CallbackInfo
            {
                Update = Overrides(t, "OnUpdate", Type.EmptyTypes),
                Late = Overrides(t, "OnLateUpdate", Type.EmptyTypes),
                Fixed = Overrides(t, "OnFixedUpdate", Type.EmptyTypes),
                Pause = Overrides(t, "OnApplicationPause", [typeof(bool)]),
                Focus = Overrides(t, "OnApplicationFocus", [typeof(bool)]),
                Quit = Overrides(t, "OnApplicationQuit", Type.EmptyTypes),
            };
            s_cache[t] = info;
            return info;
        }
    }

    // Looked up with the step's own parameters, so a component's method of the same name with other
    // parameters (an overload) is neither mistaken for the step nor makes the lookup ambiguous.
    private static bool Overrides(Type t, string name, Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
