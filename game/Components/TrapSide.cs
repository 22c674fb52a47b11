namespace Quorvel.Glimmoth.Components;

/// <summary>The end of its run a saw starts at.</summary>
public enum TrapSide
{
    Left = 0,
    Right = 1,
}
