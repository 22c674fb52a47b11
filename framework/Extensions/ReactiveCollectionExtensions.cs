namespace Zanthope.Common.Extensions;

/// <summary>
/// Loops over reactive collections (any indexed list). <see cref="ForEach{T}"/> is a plain static call: as an
/// extension it would collide with <see cref="IListExtension.ForEach{T}"/> on collections that are both.
/// </summary>
public static class ReactiveCollectionExtensions
{
    /// <summary>Runs the action on each item by index, the count read again before each step.</summary>
    public static void ForEach<T>(IReadOnlyList<T> source, Action<T> action)
    {
        for (int i = 0; i < source.Count; i++) action(source[i]);
    }

    /// <summary>Runs the action on every pair of items i &lt; j, i ascending and, within it, j ascending.</summary>
    public static void ForEachPair<T>(this IReadOnlyList<T> source, Action<T, T> action)
    {
        for (int i = 0; i < source.Count; i++)
            for (int j = i + 1; j < source.Count; j++)
                action(source[i], source[j]);
    }
}
