namespace Quorvel.Glimmoth;

/// <summary>What a <see cref="ReactiveCollection{T}"/> tells when an item is replaced.</summary>
public readonly record struct CollectionReplaceEvent<T>(int Index, T OldValue, T NewValue);
