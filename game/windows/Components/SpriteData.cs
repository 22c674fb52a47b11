using Engine.UI;

namespace Quorvel.UI;

/// <summary>One entry of a <see cref="SpritesMap"/>: a sprite by text key.</summary>
[Serializable]
public class SpriteData
{
    public string Id = "";
    public Sprite? Sprite;
}
