using System.Collections;
using Engine;

namespace Quorvel.Utils;

/// <summary>
/// The persistent routine host: one object, made after the first scene has loaded and kept across scene
/// loads, on which routines of code without a component of its own run.
/// </summary>
public class CoroutineManager : Component, ICoroutineManager
{
    private static ICoroutineManager? _instance;

    static CoroutineManager()
    {
        Runtime.Ended += static () => _instance = null;
    }

    public static ICoroutineManager? Instance => _instance;

    /// <summary>Makes the host; the engine runs it once, after the first scene has loaded.</summary>
    [AfterFirstScene]
    public static void Init()
    {
        var go = new SceneObject(nameof(CoroutineManager) + " [Survives scene loads]") { PersistAcrossLoads = true };
        _instance = go.AddComponent<CoroutineManager>();
    }

    public Routine? Run(IEnumerator routine) => StartRoutine(routine);

    public void Stop(Routine? handle) => StopRoutine(handle);
}
