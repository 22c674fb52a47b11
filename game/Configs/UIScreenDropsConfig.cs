using Engine.UI;

namespace Quorvel.Glimmoth.Configs;

/// <summary>The paint-drop sprites of a colour scheme.</summary>
[Serializable]
public class UIScreenDropsConfig
{
    private List<Sprite> sprites = new();

    public List<Sprite> Sprites => sprites;
}
