namespace Quorvel.Glimmoth.Components;

/// <summary>Whether the boss is after the player or after a crowd human it means to pick up.</summary>
public enum FollowMode
{
    Player = 0,
    Human = 1,
}
