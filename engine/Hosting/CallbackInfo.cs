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
                Update = Overrides(t, "OnUpdate"),
                Late = Overrides(t, "OnLateUpdate"),
                Fixed = Overrides(t, "OnFixedUpdate"),
                Pause = Overrides(t, "OnApplicationPause"),
                Focus = Overrides(t, "OnApplicationFocus"),
                Quit = Overrides(t, "OnApplicationQuit"),
            };
            s_cache[t] = info;
            return info;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
