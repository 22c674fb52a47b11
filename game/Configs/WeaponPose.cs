namespace Quorvel.Glimmoth.Configs;

/// <summary>How the player holds the selected gun; the animator receives it as the integer "WeaponType".</summary>
public enum WeaponPose
{
    Default = 0,
    Pistol = 1,
    /// <summary>One gun in each hand: every barrel of a shot also fires from the left-hand gun.</summary>
    Uzi = 2,
}
