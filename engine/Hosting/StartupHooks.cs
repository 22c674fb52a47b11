using System.Reflection;

namespace Engine;

/// <summary>Marks a static method the engine runs once before the first scene is built.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BeforeFirstSceneAttribute : Attribute
{
}

/// <summary>Marks a static method the engine runs once after the first scene has been built.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class AfterFirstSceneAttribute : Attribute
{
}

/// <summary>Finds and runs the start-up hooks of every assembly the program references.</summary>
public static class StartupHooks
{
    public static void RunBeforeFirstScene(Assembly root) => Run<BeforeFirstSceneAttribute>(root);
    public static void RunAfterFirstScene(Assembly root) => Run<AfterFirstSceneAttribute>(root);

    private static void Run<TAttr>(Assembly root) where TAttr : Attribute
    {
        var methods = new List<MethodInfo>();
        foreach (var asm in ReferencedAssemblies(root))
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                    if (m.IsDefined(typeof(TAttr), false) && m.GetParameters().Length == 0) methods.Add(m);
        }
        // A stable order: by assembly, then type, then method name.
        foreach (var m in methods.OrderBy(m => m.DeclaringType!.Assembly.GetName().Name, StringComparer.Ordinal)
                     .ThenBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal).ThenBy(m => m.Name, StringComparer.Ordinal))
        {
            try { m.Invoke(null, null); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex); }
        }
    }

    /// <summary>
    /// The root assembly, everything it references, and every other assembly beside the program (a
    /// reference the compiler dropped because no type of it is used directly still counts).
    /// </summary>
    internal static IEnumerable<Assembly> ReferencedAssemblies(Assembly root)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        void Offer(AssemblyName name)
        {
            if (name.Name == null || IsFramework(name.Name) || !seen.Add(name.Name)) return;
            try { queue.Enqueue(Assembly.Load(name)); }
            catch (Exception) { /* optional dependency not present */ }
        }
        seen.Add(root.GetName().Name!);
        queue.Enqueue(root);
        string dir = Path.GetDirectoryName(root.Location) is { Length: > 0 } d ? d : AppContext.BaseDirectory;
        foreach (var file in Directory.EnumerateFiles(dir, "*.dll").OrderBy(f => f, StringComparer.Ordinal))
        {
            try { Offer(AssemblyName.GetAssemblyName(file)); }
            catch (Exception) { /* not a managed assembly */ }
        }
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            yield return a;
            foreach (var r in a.GetReferencedAssemblies()) Offer(r);
        }
    }

    private static bool IsFramework(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name.StartsWith("xunit", StringComparison.Ordinal) || name.StartsWith("BenchmarkDotNet", StringComparison.Ordinal)
        || name is "netstandard" or "mscorlib" or "R3" or "Jitter2" or "Raylib-cs" or "testhost";
}
