using Engine;

namespace Zanthope.Common.Extensions;

public static class IntExtension
{
    /// <summary>Runs the action for i = 0 .. count-1; nothing for a count of 0 or less.</summary>
    public static void Every(this int count, Action<int> action)
    {
        for (int i = 0; i < count; i++) action(i);
    }

    /// <summary>A random integer in [0, max], both ends included.</summary>
    public static int RandomInRange(this int max) => Rand.Range(0, max + 1);
}
