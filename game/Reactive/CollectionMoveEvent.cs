namespace Quorvel.Glimmoth;

/// <summary>What a <see cref="ReactiveCollection{T}"/> tells when an item is moved.</summary>
public readonly record struct CollectionMoveEvent<T>(int OldIndex, int NewIndex, T Value);
