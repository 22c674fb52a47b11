/*
 * Checks that WarmUp compiles chosen methods without running them, and which assemblies it counts
 * as the program's own. The first test watches a flag that the static initializer of Marked sets.
 * That flag is never reset, so nothing else may touch Marked.Value before the test has made its
 * check.
 */
using System.Reflection;
using Xunit;

namespace Engine.Tests.Core;

public class WarmUpTests
{
    // A type whose static constructor leaves a mark: compiling its methods ahead must not run it.
    private static class Marked
    {
        public static readonly int Value = Note();
        private static int Note() { WarmUpMarks.Ran = true; return 4; }
        public static int Read() => Value + 1;
        public static int Loop(int n) { int s = 0; for (int i = 0; i < n; i++) s += Value; return s; }
    }

    /// <summary>
    /// The flag sits outside Marked because reading a static field there would itself run the
    /// initializer being watched.
    /// </summary>
    private static class WarmUpMarks
    {
        public static bool Ran;
    }

    [Fact]
    public void Compiling_ahead_runs_none_of_the_code_and_covers_only_the_chosen_methods()
    {
        int prepared = WarmUp.Prepare(typeof(Marked).Assembly, m => m.DeclaringType == typeof(Marked));

        // Read, Loop, Note and the static constructor: compiled, not run.
        Assert.Equal(4, prepared);
        Assert.False(WarmUpMarks.Ran);
        // The first read of Value runs the initializer, giving 4 + 1.
        Assert.Equal(5, Marked.Read());
        Assert.True(WarmUpMarks.Ran);
    }

    [Fact]
    public void The_program_assemblies_are_the_engine_and_what_is_built_on_it()
    {
        var names = WarmUp.ProgramAssemblies().Select(a => a.GetName().Name).ToList();

        Assert.Contains("Engine", names);
        Assert.Contains(typeof(WarmUpTests).Assembly.GetName().Name, names);
        Assert.DoesNotContain(names, n => n!.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("xunit", StringComparison.Ordinal));
        Assert.DoesNotContain("Jitter2", names);
        Assert.Equal(names.Count, names.Distinct().Count());
    }
}
