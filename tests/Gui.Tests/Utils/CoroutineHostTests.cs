/*
 * Checks that CoroutineManager.Init makes a single persistent root object, and that the static
 * CoroutineExtention shortcuts look it up once per run. Two hosts are used one after the other,
 * because the reference taken on first use lasts until its run ends.
 */
using System.Collections;
using Engine;
using Quorvel.Utils;
using Xunit;

namespace Gui.Tests.Utils;

public class CoroutineHostTests
{
    /// <summary>
    /// Never ends by itself, so the list stops growing only when the routine is stopped.
    /// </summary>
    private static IEnumerator Count(List<int> ticks)
    {
        for (int i = 0; ; i++)
        {
            ticks.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void The_routine_host_is_one_persistent_object_and_its_shortcuts_take_it_on_first_use()
    {
        using (new HeadlessHost())
        {
            // Used before the host exists, the shortcut keeps the empty reference for the whole run.
            Assert.Throws<InvalidOperationException>(() => CoroutineExtention.Stop(null));
            CoroutineManager.Init();
            Assert.Throws<InvalidOperationException>(() => CoroutineExtention.Stop(null));
        }
        // A fresh host starts a new run, in which Init comes before the first shortcut.
        using var host = new HeadlessHost();
        CoroutineManager.Init();
        var go = host.Scene.Roots.Single(r => r.Name.StartsWith(nameof(CoroutineManager), StringComparison.Ordinal));
        Assert.True(go.PersistAcrossLoads);
        var ticks = new List<int>();
#pragma warning disable CS0618 // the obsolete shortcut is what this test is about
        var r = CoroutineExtention.Run(Count(ticks));
#pragma warning restore CS0618
        host.Step(3);
        CoroutineExtention.Stop(r);
        host.Step(3);
        // Tick 0 comes from starting the routine and 1 to 3 from the three steps; the steps after
        // Stop add nothing.
        Assert.Equal([0, 1, 2, 3], ticks);
    }
}
