using System.Collections;
using Engine;

namespace Quorvel.Utils;

/// <summary>Runs per-frame routines for code that has no component of its own.</summary>
public interface ICoroutineManager
{
    Routine? Run(IEnumerator routine);
    void Stop(Routine? handle);
}
