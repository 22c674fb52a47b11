/*
 * Runs timers as routines on the caller's component. The shorter overloads fill in the flags and
 * end in the longest StartBehaviourTimer, which starts TimerBehaviourCoroutine; StopBehaviourTimer
 * takes the returned handle to end a timer early. A repeating timer has no end condition of its
 * own, so keep its handle.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Quorvel.Utils;

/// <summary>Delay and repeat timers run as routines on a component.</summary>
public static class BehaviourExtensions
{
    public static Routine? StartBehaviourTimer(this Component? component, float delay, Action action) =>
        component.StartBehaviourTimer(delay, false, false, action);

    public static Routine? StartBehaviourTimer(this Component? component, float delay, bool repeatable, Action action) =>
        component.StartBehaviourTimer(delay, repeatable, false, action);

    /// <summary>Runs the action after <paramref name="delay"/> seconds (again and again when repeatable), in real time when the time scale is ignored.</summary>
    public static Routine? StartBehaviourTimer(this Component? component, float delay, bool repeatable, bool ignoreTimeScale, Action action)
    {
        // For a null or destroyed component the caller gets null and the action does not run.
        if (!component.IsAlive()) return null;
        return component.StartRoutine(TimerBehaviourCoroutine(component, delay, repeatable, ignoreTimeScale, action));
    }

    public static void StopBehaviourTimer(this Component? component, ref Routine? routine)
    {
        if (routine == null) return;
        if (component.IsAlive()) component.StopRoutine(routine);
        // Cleared even when the component is gone, so a second call with the same variable returns
        // at once.
        routine = null;
    }

    public static UiRect? RectTransform(this Component component) => component.Transform as UiRect;

    private static IEnumerator TimerBehaviourCoroutine(Component component, float delay, bool repeatable, bool ignoreTimeScale, Action action)
    {
        _ = component;
        do
        {
            if (ignoreTimeScale)
            {
                // Taken anew each round, so overshoot is not made up: with a delay of 1 s and
                // frames of 0.3 s, a round lasts about 1.2 s.
                float start = Clock.RealtimeSinceStartup;
                while (Clock.RealtimeSinceStartup - start < delay) yield return null;
            }
            else
            {
                yield return new WaitSeconds(delay);
            }
            action();
        } while (repeatable);
    }
}
