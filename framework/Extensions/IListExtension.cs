using Engine;

namespace Zanthope.Common.Extensions;

public static class IListExtension
{
    internal const string EmptyCollectionWarning = "Trying to get random from empty collection!";

    /// <summary>The item at a random index; an empty list logs a warning and gives no item.</summary>
    public static T? RandomElement<T>(this IList<T> source)
    {
        if (source.Count == 0)
        {
            Log.Warning(EmptyCollectionWarning);
            return default;
        }
        return source[Rand.Range(0, source.Count)];
    }

    /// <summary>Removes and returns the item at a random index; an empty list logs a warning and gives no item.</summary>
    public static T? GetRandomAndRemove<T>(this IList<T> source)
    {
        if (source.Count == 0)
        {
            Log.Warning(EmptyCollectionWarning);
            return default;
        }
        int index = Rand.Range(0, source.Count);
        var item = source[index];
        source.RemoveAt(index);
        return item;
    }

    public static T GetFirst<T>(this IList<T> source) => source[0];

    public static T GetLast<T>(this IList<T> source) => source[source.Count - 1];

    /// <summary>Runs the action with each item and its index; the count is read again before each step, so appended items are visited too.</summary>
    public static void For<T>(this IList<T> source, Action<T, int> action)
    {
        for (int i = 0; i < source.Count; i++) action(source[i], i);
    }

    /// <summary>The same loop as <see cref="For{T}"/> without the index.</summary>
    public static void ForEach<T>(this IList<T> source, Action<T> action)
    {
        for (int i = 0; i < source.Count; i++) action(source[i]);
    }

    /// <summary>Shuffles in place (forward Fisher-Yates: j is drawn from [i, count), so an item may stay).</summary>
    public static void Shuffle<T>(this IList<T> ts)
    {
        for (int i = 0; i < ts.Count - 1; i++)
        {
            int j = Rand.Range(i, ts.Count);
            (ts[i], ts[j]) = (ts[j], ts[i]);
        }
    }
}
