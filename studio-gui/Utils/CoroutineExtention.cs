using System.Collections;
using Engine;

namespace Quorvel.Utils;

/// <summary>Shortcuts to the persistent routine host, whose reference is taken on first use and kept.</summary>
public static class CoroutineExtention
{
    private static ICoroutineManager? _coroutineManager;
    private static bool _initialized;

    static CoroutineExtention()
    {
        // A new engine run is a new start of the program: the reference is taken again.
        Runtime.Ended += static () =>
        {
            _coroutineManager = null;
            _initialized = false;
        };
    }

    [Obsolete("Run routines on a component of your own; this host is for code that has none.")]
    public static Routine? Run(IEnumerator routine) => Manager().Run(routine);

    public static void Stop(Routine? handle) => Manager().Stop(handle);

    private static ICoroutineManager Manager()
    {
        if (!_initialized)
        {
            _coroutineManager = CoroutineManager.Instance;
            _initialized = true;
        }
        return _coroutineManager
               ?? throw new InvalidOperationException("The persistent routine host is missing: CoroutineManager.Init had not run when it was first used.");
    }
}
