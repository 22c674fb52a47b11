using Engine;

namespace Quorvel.Utils.Desaturate;

/// <summary>Marks a subtree that desaturation leaves alone.</summary>
public sealed class SkipDesaturate : Component
{
}
