/*
 * Checks how async methods and iterator routines are resumed by the engine's frame loop. Each test
 * creates its own HeadlessHost, starts work inside host.Run or through a Probe component, and then
 * steps frames by hand so that time moves by known amounts. The order of entries in a journal or
 * step list shows when each continuation ran.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class AsyncAndRoutineTests
{
    [Fact]
    public void Awaiting_a_completed_step_continues_inline_and_a_completion_resumes_inside_the_completing_call()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var gate = new TaskCompletionSource();
        host.Run(() =>
        {
            Run().Forget();
            journal.Add("after start");
            // The waiting method resumes inside this call, before "after complete" is written.
            // Code that completes a task must therefore expect the waiter's side effects as soon
            // as SetResult returns.
            gate.SetResult();
            journal.Add("after complete");
        });
        Assert.Equal(["in", "done already", "after start", "resumed", "after complete"], journal);

        async Task Run()
        {
            journal.Add("in");
            // Awaiting a finished task doesn't yield, so "done already" is written before control
            // returns to the caller.
            await Task.CompletedTask;
            journal.Add("done already");
            await gate.Task;
            journal.Add("resumed");
        }
    }

    [Fact]
    public void Waits_resume_on_the_main_thread_in_game_time_and_real_time()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        int thread = Environment.CurrentManagedThreadId;
        var journal = new List<string>();
        host.Run(() => Run().Forget());
        // Set after both waits have started, so it also shows that a pending game-time wait
        // follows later changes of scale. Each 0.1 s frame now adds 0.05 s of game time.
        Clock.Scale = 0.5f;
        host.Step(3); // game 0.15, real 0.3
        Assert.Equal(["real"], journal);
        host.Step(2); // game 0.25
        Assert.Equal(["real", "game"], journal);

        async Task Run()
        {
            // The scheduler is taken from the current synchronization context, which brings the
            // continuation back to the host's thread. The call throws when there is no context, so
            // Run has to start inside host.Run.
            var real = Wait.RealSeconds(0.25f).ContinueWith(_ => { }, TaskScheduler.FromCurrentSynchronizationContext());
            // Not awaited, so the real-time and game-time waits run side by side and either may
            // finish first.
            _ = Go(real);
            await Wait.Seconds(0.2f);
            // If this fails, the exception skips the next line and the missing "game" entry fails
            // the test's last assertion.
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            journal.Add("game");
        }

        async Task Go(Task real)
        {
            await real;
            journal.Add("real");
        }
    }

    [Fact]
    public void A_cancelled_wait_ends_its_step_quietly()
    {
        using var host = new HeadlessHost();
        using var log = new TestSupport.LogCapture();
        var cts = new CancellationTokenSource();
        bool after = false;
        host.Run(() => Run().Forget());
        cts.Cancel();
        host.Step(5);
        // The code after the await must not run, and the cancellation must not be logged as an
        // error even though nobody awaits the task.
        Assert.False(after);
        Assert.Empty(log.Errors);

        async Task Run()
        {
            await Wait.Seconds(0.01f, cts.Token);
            after = true;
        }
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_stops_when_its_host_is_disabled()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var obj = new SceneObject("a");
        var p = obj.AddComponent<Probe>();
        var steps = new List<int>();
        // StartRoutine runs the iterator up to its first yield before it returns, so 0 is in the
        // list without a frame.
        var r = p.StartRoutine(Count(steps));
        Assert.Equal([0], steps);
        host.Step();
        Assert.Equal([0, 1], steps);
        host.Step(3); // 0.25 s wait done after the third frame
        Assert.Equal([0, 1, 2], steps);
        p.Enabled = false;
        host.Step(5);
        Assert.Equal([0, 1, 2], steps);
        // The routine was in its 10 s wait and only 0.5 s has passed since, so this flag is what
        // shows that disabling ended it.
        Assert.False(r!.IsRunning);
        r.Stop(); // stopping a finished routine does nothing
    }

    [Fact]
    public void A_zero_second_routine_wait_still_resumes_in_a_later_frame()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("a").AddComponent<Probe>();
        var steps = new List<int>();
        p.StartRoutine(Zero(steps));
        Assert.Equal([0], steps);
        host.Step();
        Assert.Equal([0, 1], steps);

        static System.Collections.IEnumerator Zero(List<int> s)
        {
            s.Add(0);
            // Even a wait of zero gives up the frame, so a routine that loops on such waits can't
            // spin forever inside one frame.
            yield return new WaitSeconds(0f);
            s.Add(1);
        }
    }

    /// <summary>
    /// Yields once for a frame, once for a short wait and once for a wait longer than the test
    /// runs, so 3 appears only if a wait is cut short.
    /// </summary>
    private static System.Collections.IEnumerator Count(List<int> steps)
    {
        steps.Add(0);
        yield return null;
        steps.Add(1);
        yield return new WaitSeconds(0.25f);
        steps.Add(2);
        yield return new WaitSeconds(10f);
        steps.Add(3);
    }
}
