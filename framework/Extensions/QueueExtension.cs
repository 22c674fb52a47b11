namespace Zanthope.Common.Extensions;

public static class QueueExtension
{
    /// <summary>Runs the action on each item from the head of the queue to its tail.</summary>
    public static void ForEach<T>(this Queue<T> source, Action<T> action)
    {
        foreach (var item in source) action(item);
    }
}
