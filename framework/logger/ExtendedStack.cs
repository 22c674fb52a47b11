using System.Collections;

namespace Quorvel.Utils;

/// <summary>A bounded stack that drops its oldest item; enumerates newest first.</summary>
public class ExtendedStack<T> : IEnumerable<T>
{
    private readonly int m_MaxSize;
    private readonly LinkedList<T> m_InternalCollection = new();

    public ExtendedStack(int maxSize) => m_MaxSize = maxSize;

    public int Count => m_InternalCollection.Count;

    public void Push(T item)
    {
        m_InternalCollection.AddFirst(item);
        if (m_InternalCollection.Count > m_MaxSize) m_InternalCollection.RemoveLast();
    }

    public void Clear() => m_InternalCollection.Clear();

    /// <summary>Without a predicate empties the stack; otherwise removes, for each accepted item of a snapshot, the first equal item.</summary>
    public void RemoweAll(Predicate<T>? predicate = null)
    {
        if (predicate == null)
        {
            m_InternalCollection.Clear();
            return;
        }
        var snapshot = m_InternalCollection.ToArray();
        foreach (var item in snapshot)
            if (predicate(item)) m_InternalCollection.Remove(item);
    }

    public IEnumerator<T> GetEnumerator() => m_InternalCollection.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
