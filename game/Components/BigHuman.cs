using Engine;
using Engine.UI;

namespace Quorvel.Glimmoth.Components;

/// <summary>The boss of a boss level: one large human with health, an attack pattern and a health bar.</summary>
public class BigHuman : Component
{
    private Sprite? bossIcon;

    /// <summary>The boss level's icon in the level strip.</summary>
    public Sprite? BossIcon => bossIcon;
}
