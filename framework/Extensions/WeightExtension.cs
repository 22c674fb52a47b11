using Engine;

namespace Zanthope.Common.Extensions;

public static class WeightExtension
{
    /// <summary>
    /// Picks one item with probability weight / sum of weights, walking the items in their given order.
    /// No items, or weights that sum to 0, pick nothing; a zero-weight item is never picked.
    /// </summary>
    public static T? GetRandomWeight<T>(this IEnumerable<T> itemsWithWeight) where T : class, IWeighted
    {
        var items = itemsWithWeight as IReadOnlyList<T> ?? itemsWithWeight.ToList();
        return Pick(items);
    }

    public static T? GetRandomWeight<T>(this T[] itemsWithWeight) where T : class, IWeighted => Pick(itemsWithWeight);

    private static T? Pick<T>(IReadOnlyList<T> items) where T : class, IWeighted
    {
        int sum = 0;
        for (int i = 0; i < items.Count; i++) sum += items[i].Weight;
        if (items.Count == 0 || sum == 0) return null;
        int r = Rand.Range(0, sum);
        for (int i = 0; i < items.Count; i++)
        {
            r -= items[i].Weight;
            if (r < 0) return items[i];
        }
        return null;
    }
}
