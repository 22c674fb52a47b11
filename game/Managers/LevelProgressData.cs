using Engine.UI;

namespace Quorvel.Glimmoth.Managers;

/// <summary>A configured level's kind and strip icon.</summary>
public class LevelProgressData
{
    public LevelType LevelType;
    public Sprite? LevelIcon;
}
