using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles code before the game first needs it, once per process, on background threads. A method is
/// compiled at its first call, on the thread that calls it: in a fight's first seconds that put 1-3.5 ms into
/// each frame where something happened for the first time (the first drag, shot, hit, painted human), and the
/// physics library's first contacts of a new pair of shape kinds cost up to 10 ms. One thread compiles the
/// engine's hot loops (built optimised at once), then every method of the program's own assemblies (a third
/// of a second of one core); one steps a private physics world through what a fight does; one runs the
/// runtime's math the animation uses until it is optimised. Compiling runs none of the code: no static
/// constructor runs early, and methods the game never calls are only compiled.
/// </summary>
internal static class WarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    private static int s_started;
    private static readonly ManualResetEventSlim s_physicsMade = new(false);

    /// <summary>Starts the warm-up, the first time only.</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        // Three threads, each apart from the others, so all is done within the first half second.
        Start("Warm-up: code", Code);
        Start("Warm-up: physics", static () => PhysicsWarmUp.Run(s_physicsMade.Set), ThreadPriority.Normal);
        Start("Warm-up: math", RuntimeMath);
    }

    private static void Start(string name, ThreadStart work, ThreadPriority priority = ThreadPriority.BelowNormal) =>
        new Thread(work) { IsBackground = true, Name = name, Priority = priority }.Start();

    /// <summary>
    /// Waits until the warm-up's physics world has made its bodies, shapes and joints. The physics library
    /// numbers every world, body, shape and joint from one counter for the whole process, and the order of
    /// those numbers orders pairs and contacts: the game's first world is made after the warm-up's objects,
    /// never among them, so the same play gives the same numbers every run.
    /// </summary>
    public static void AwaitPhysicsObjects()
    {
        Begin();
        s_physicsMade.Wait();
    }

    private static void Code()
    {
        var engine = typeof(WarmUp).Assembly;
        Prepare(engine, static m => (m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0);
        foreach (var assembly in ProgramAssemblies())
            Prepare(assembly, static _ => true);
    }

    /// <summary>
    /// Rotations from angles: once the runtime has optimised the library's quaternion construction, the first
    /// call of that code compiles the vector sine and cosine behind it (3.5 ms, in the frame of some animation
    /// early in the first fight). Called here often enough, and long enough, for that to happen.
    /// </summary>
    private static void RuntimeMath()
    {
        var sum = Quaternion.Identity;
        for (int i = 0; i < 200; i++)
        {
            sum += Rotations.Euler(i, 20f, 30f);
            if (i >= 30) Thread.Sleep(2);
        }
        GC.KeepAlive(sum);
    }

    /// <summary>The engine and every assembly of the program built on it (the program's own code).</summary>
    internal static IEnumerable<Assembly> ProgramAssemblies()
    {
        var engine = typeof(WarmUp).Assembly;
        string name = engine.GetName().Name!;
        foreach (var assembly in StartupHooks.ReferencedAssemblies(Assembly.GetEntryAssembly() ?? engine))
            if (assembly == engine || assembly.GetReferencedAssemblies().Any(r => r.Name == name))
                yield return assembly;
    }

    /// <summary>Compiles the chosen methods and constructors of an assembly's types (generic ones left out: they are compiled per use).</summary>
    internal static int Prepare(Assembly assembly, Func<MethodBase, bool> chosen)
    {
        int prepared = 0;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
        catch (Exception) { return 0; }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            MethodBase[] methods;
            try { methods = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)]; }
            catch (Exception) { continue; }
            foreach (var method in methods)
            {
                if (method.ContainsGenericParameters || method.IsAbstract || !chosen(method)) continue;
                if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                try
                {
                    if (method.GetMethodBody() == null) continue;
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    prepared++;
                }
                catch (Exception)
                {
                    // A method whose types cannot load here (an optional dependency) is compiled at its first call.
                }
            }
        }
        return prepared;
    }
}
