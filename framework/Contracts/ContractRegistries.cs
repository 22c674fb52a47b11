using Engine;

namespace Zanthope.Common;

/// <summary>
/// The process-wide contract lists and containers start afresh when an engine runtime ends, so a process that
/// runs the game several times (the test suite) never sees the previous run's registrations.
/// </summary>
internal static class ContractRegistries
{
    private static readonly List<Action> s_resets = new();

    static ContractRegistries()
    {
        Runtime.Ended += ResetAll;
    }

    public static void Add(Action reset)
    {
        lock (s_resets) s_resets.Add(reset);
    }

    private static void ResetAll()
    {
        Action[] resets;
        lock (s_resets) resets = s_resets.ToArray();
        foreach (var r in resets) r();
    }
}
