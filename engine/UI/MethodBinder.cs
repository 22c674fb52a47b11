using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine.UI;

/// <summary>
/// Binds a parameterless instance method by its name at run time, so designer data (a tab's action, a
/// delayed call) can name a method of a component instead of holding a delegate. Methods of any visibility
/// count, those of base classes included; a return value is dropped.
/// </summary>
public static class MethodBinder
{
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    /// <summary>The method of that name without parameters on the target's class or its bases, or none.</summary>
    public static MethodInfo? Find(Type type, string method)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrEmpty(method)) return null;
        lock (s_methods)
        {
            if (s_methods.TryGetValue((type, method), out var cached)) return cached;
            MethodInfo? found = null;
            for (var t = type; t != null && found == null; t = t.BaseType)
                found = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
            s_methods[(type, method)] = found;
            return found;
        }
    }

    /// <summary>A callback that runs the named method on the target, or none when it has no such method.</summary>
    public static Action? TryBind(object? target, string? method)
    {
        if (target == null || string.IsNullOrEmpty(method)) return null;
        var info = Find(target.GetType(), method);
        if (info == null) return null;
        if (info.ReturnType == typeof(void)) return (Action)Delegate.CreateDelegate(typeof(Action), target, info);
        return () =>
        {
            try { info.Invoke(target, null); }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            }
        };
    }

    /// <summary>A callback that runs the named method on the target; throws when the target has no such method.</summary>
    public static Action Bind(object target, string method)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TryBind(target, method)
               ?? throw new MissingMethodException($"{target.GetType().FullName} has no parameterless method '{method}'.");
    }
}
