namespace Engine;

/// <summary>Source-to-copy correspondence of one clone: objects, transforms and components of the copied tree.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object source, object copy) => _map[source] = copy;

    /// <summary>The copy of a source object of the cloned tree, or the source itself when it lies outside that tree.</summary>
    public T Map<T>(T source) where T : class => source != null && _map.TryGetValue(source, out var c) ? (T)c : source!;

    public bool Contains(object source) => _map.ContainsKey(source);
}
