/*
 * Wraps a private list and publishes its changes through one command per kind of change, created
 * when that kind is first observed; until then the change only meets a null check. Each mutator
 * alters the list first and then executes its command. Add and Remove go through Insert and
 * RemoveAt, which also publish the count.
 */
using System.Collections;
using Engine;
using R3;

namespace Quorvel.Glimmoth;

/// <summary>
/// A list that tells its subscribers of every change: an item added, removed, replaced or moved, the list
/// emptied, and the new count. Notifications go out after the change, in subscription order, on the
/// caller's thread.
/// </summary>
public class ReactiveCollection<T> : IList<T>, IReadOnlyList<T>, IDisposable
{
    private readonly List<T> _items;
    private Command<CollectionAddEvent<T>>? _add;
    private Command<CollectionRemoveEvent<T>>? _remove;
    private Command<CollectionReplaceEvent<T>>? _replace;
    private Command<CollectionMoveEvent<T>>? _move;
    private Command? _reset;
    private Command<int>? _count;

    public ReactiveCollection() => _items = new List<T>();

    /// <summary>
    /// Copies the items, so later changes to the source sequence do not show here.
    /// </summary>
    public ReactiveCollection(IEnumerable<T> items) => _items = new List<T>(items);

    public int Count => _items.Count;

    public bool IsReadOnly => false;

    public T this[int index]
    {
        get => _items[index];
        set
        {
            // Read before the overwrite for the event; a bad index throws here, with nothing
            // changed or published.
            T old = _items[index];
            _items[index] = value;
            _replace?.Execute(new CollectionReplaceEvent<T>(index, old, value));
        }
    }

    public void Add(T item) => Insert(_items.Count, item);

    public void Insert(int index, T item)
    {
        _items.Insert(index, item);
        _add?.Execute(new CollectionAddEvent<T>(index, item));
        // Read afresh, so it includes any change an add subscriber has just made.
        _count?.Execute(_items.Count);
    }

    public bool Remove(T item)
    {
        // Finds the first equal item only; later duplicates stay.
        int index = _items.IndexOf(item);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    public void RemoveAt(int index)
    {
        T old = _items[index];
        _items.RemoveAt(index);
        _remove?.Execute(new CollectionRemoveEvent<T>(index, old));
        _count?.Execute(_items.Count);
    }

    /// <summary>
    /// The new index counts in the list after the removal: moving 0 to 2 in A, B, C gives B, C, A.
    /// </summary>
    public void Move(int oldIndex, int newIndex)
    {
        T item = _items[oldIndex];
        _items.RemoveAt(oldIndex);
        _items.Insert(newIndex, item);
        _move?.Execute(new CollectionMoveEvent<T>(oldIndex, newIndex, item));
    }

    /// <summary>Empties the list: one reset notification, then the count when it changed.</summary>
    public void Clear()
    {
        // Taken before clearing, when the old count is still known; no remove events go out for
        // the items.
        int before = _items.Count;
        _items.Clear();
        _reset?.Execute();
        if (before != 0) _count?.Execute(0);
    }

    public bool Contains(T item) => _items.Contains(item);
    public int IndexOf(T item) => _items.IndexOf(item);
    public void CopyTo(T[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    /// <summary>
    /// Lets foreach on the class itself use the list's struct enumerator without boxing.
    /// </summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    public Observable<CollectionAddEvent<T>> ObserveAdd() => _add ??= new Command<CollectionAddEvent<T>>();
    public Observable<CollectionRemoveEvent<T>> ObserveRemove() => _remove ??= new Command<CollectionRemoveEvent<T>>();
    public Observable<CollectionReplaceEvent<T>> ObserveReplace() => _replace ??= new Command<CollectionReplaceEvent<T>>();
    public Observable<CollectionMoveEvent<T>> ObserveMove() => _move ??= new Command<CollectionMoveEvent<T>>();
    public Observable<Unit> ObserveReset() => _reset ??= new Command();
    public Observable<int> ObserveCountChanged() => _count ??= new Command<int>();

    /// <summary>
    /// Ends the commands created so far; the items themselves are not disposed.
    /// </summary>
    public void Dispose()
    {
        _add?.Dispose();
        _remove?.Dispose();
        _replace?.Dispose();
        _move?.Dispose();
        _reset?.Dispose();
        _count?.Dispose();
    }
}
