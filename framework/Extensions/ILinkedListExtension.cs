using Engine;

namespace Zanthope.Common.Extensions;

public static class ILinkedListExtension
{
    public static void ForEach<T>(this LinkedList<T> source, Action<T> action)
    {
        for (var node = source.First; node != null; node = node.Next) action(node.Value);
    }

    /// <summary>The item at a random position counted from the first node; an empty list logs a warning and gives no item.</summary>
    public static T? RandomElement<T>(this LinkedList<T> source)
    {
        if (source.Count == 0)
        {
            Log.Warning(IListExtension.EmptyCollectionWarning);
            return default;
        }
        int steps = Rand.Range(0, source.Count);
        var node = source.First!;
        for (int i = 0; i < steps; i++) node = node.Next!;
        return node.Value;
    }

    /// <summary>A random item, of which the first equal item is then removed.</summary>
    public static T? GetRandomAndRemove<T>(this LinkedList<T> source)
    {
        if (source.Count == 0)
        {
            Log.Warning(IListExtension.EmptyCollectionWarning);
            return default;
        }
        var item = source.RandomElement()!;
        source.Remove(item);
        return item;
    }
}
