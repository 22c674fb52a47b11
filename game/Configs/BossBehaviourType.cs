namespace Quorvel.Glimmoth.Configs;

/// <summary>The boss's attack pattern.</summary>
public enum BossBehaviourType
{
    Default = 0,
    Jumping = 1,
    Grenade = 2,
    Gun = 3,
    HitFloor = 4,
    Punch = 5,
}
