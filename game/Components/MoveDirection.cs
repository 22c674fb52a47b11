namespace Quorvel.Glimmoth.Components;

/// <summary>The world direction a moving wall travels in: Up is forward (+z), Down is back.</summary>
public enum MoveDirection
{
    Up = 0,
    Right = 1,
    Down = 2,
    Left = 3,
}
