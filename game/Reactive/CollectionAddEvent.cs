namespace Quorvel.Glimmoth;

/// <summary>What a <see cref="ReactiveCollection{T}"/> tells when an item is added.</summary>
public readonly record struct CollectionAddEvent<T>(int Index, T Value);
