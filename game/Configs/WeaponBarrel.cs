namespace Quorvel.Glimmoth.Configs;

/// <summary>One barrel of a weapon: a bullet per shot at this angle about the vertical axis, relative to the aim.</summary>
[Serializable]
public class WeaponBarrel
{
    /// <summary>Degrees.</summary>
    public float Angle;
}
