/*
 * Tests QuorvelLog's message buffer inside a headless engine host, and the ExtendedStack type on
 * its own. The log handling and Log.EchoToConsole are static, so they outlast a single test. Start
 * therefore creates the host first, silences the console and then calls Init, and the finally
 * blocks put the shared state back even when an assert fails.
 */
using Engine;
using Quorvel.Utils;
using Xunit;

namespace Framework.Tests.Logger;

public class QuorvelLogTests
{
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        Log.EchoToConsole = false;
        QuorvelLog.Init();
        return host;
    }

    [Fact]
    public void Init_creates_its_persistent_object_and_keeps_errors_and_exceptions_only()
    {
        using var host = Start();
        try
        {
            var obj = host.Scene.FindByName("QuorvelLog [Created in runtime]");
            Assert.NotNull(obj);
            Assert.True(obj!.PersistAcrossLoads);
            Assert.Equal(LogType.Error, QuorvelLog.LogFilter);
            QuorvelLog.Log("info");
            QuorvelLog.LogWarning("warn");
            QuorvelLog.LogError("bad");
            QuorvelLog.LogException(new InvalidOperationException("worse"));
            // Newest comes first, so the exception logged last leads. The info and warning lines
            // are missing because the filter stands at Error.
            Assert.Equal([LogType.Exception, LogType.Error], QuorvelLog.CurrentMessages.Select(m => m.Type));
            Assert.Equal("bad", QuorvelLog.CurrentMessages.Last().Condition);
        }
        finally
        {
            QuorvelLog.SetHandlingEnabled(false);
            Log.EchoToConsole = true;
        }
    }

    [Fact]
    public void The_buffer_keeps_the_newest_hundred_and_handling_is_never_attached_twice()
    {
        using var host = Start();
        try
        {
            QuorvelLog.SetHandlingEnabled(true);
            QuorvelLog.SetHandlingEnabled(true);
            // 101 messages, e0 to e100, go into room for 100, so e0 drops out. Were handling
            // attached twice, each message would be stored twice and the oldest one left would be
            // e51, not e1.
            for (int i = 0; i < 101; i++) Log.Error($"e{i}");
            Assert.Equal(100, QuorvelLog.CurrentMessages.Count);
            Assert.Equal("e100", QuorvelLog.CurrentMessages.First().Condition);
            Assert.Equal("e1", QuorvelLog.CurrentMessages.Last().Condition);
            QuorvelLog.SetLogFilter(LogType.Warning);
            Log.Warning("w");
            Assert.Equal("w", QuorvelLog.CurrentMessages.First().Condition);
        }
        finally
        {
            QuorvelLog.SetHandlingEnabled(false);
            Log.EchoToConsole = true;
        }
    }

    [Fact]
    public void Destroying_the_logger_object_stops_handling()
    {
        using var host = Start();
        try
        {
            SceneObject.Destroy(host.Scene.FindByName("QuorvelLog [Created in runtime]"));
            // The frame lets the destruction take effect before the flag is read.
            host.Step();
            Assert.False(QuorvelLog.HandlingEnabled);
            int before = QuorvelLog.CurrentMessages.Count;
            Log.Error("after");
            Assert.Equal(before, QuorvelLog.CurrentMessages.Count);
        }
        finally
        {
            Log.EchoToConsole = true;
        }
    }

    [Fact]
    public void Messages_format_and_the_stack_removes_by_predicate()
    {
        Assert.Equal("[Error] abc : ", new QuorvelLog.Message(LogType.Error, "abc", "").ToString());
        var s = new ExtendedStack<int>(3);
        foreach (var i in new[] { 1, 2, 3, 4 }) s.Push(i);
        Assert.Equal([4, 3, 2], s);
        // The stack is full, so this push drops the old 2 at the bottom and gives 2, 4, 3. The
        // predicate then removes the new 2.
        s.Push(2);
        s.RemoweAll(x => x == 2);
        Assert.Equal([4, 3], s);
        s.RemoweAll();
        Assert.Empty(s);
    }
}
