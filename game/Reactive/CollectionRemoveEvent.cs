namespace Quorvel.Glimmoth;

/// <summary>What a <see cref="ReactiveCollection{T}"/> tells when an item is removedd.</summary>
public readonly record struct CollectionRemoveEvent<T>(int Index, T Value);
