namespace Quorvel.Glimmoth.Data;

/// <summary>The saved unlock flag of one gun or clothes item.</summary>
[Serializable]
public class ItemData
{
    public bool IsUnlocked;
}
