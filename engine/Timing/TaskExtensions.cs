namespace Engine;

public static class TaskExtensions
{
    /// <summary>
    /// Runs a task without awaiting it: a failure is logged as an exception entry and ends only that task; a
    /// cancellation ends it quietly.
    /// </summary>
    public static void Forget(this Task task)
    {
        if (task.IsCompleted)
        {
            Report(task);
            return;
        }
        task.ContinueWith(static t => Report(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private static void Report(Task t)
    {
        if (t.IsFaulted && t.Exception is { } agg)
        {
            foreach (var ex in agg.InnerExceptions)
                if (ex is not OperationCanceledException) Log.Exception(ex);
        }
    }
}
