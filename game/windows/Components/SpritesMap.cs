using Engine.UI;
using Quorvel.Utils;

namespace Quorvel.UI;

/// <summary>A designer's table of sprites by text key; keys compare as exact text and the first match wins.</summary>
[Serializable]
public class SpritesMap
{
    private SpriteData[] _spritesMap = [];
    [NonSerialized] private bool _foldout;

    /// <summary>Designer data: the entries, in look-up order.</summary>
    public SpriteData[] Entries { get => _spritesMap; set => _spritesMap = value ?? []; }

    /// <summary>Editor display state only.</summary>
    public bool Foldout { get => _foldout; set => _foldout = value; }

    public Sprite? this[string key] => GetSprite(key);

    /// <summary>The first entry's sprite for the key; without one, a warning is logged and none returned.</summary>
    public Sprite? GetSprite(string id)
    {
        foreach (var entry in _spritesMap)
            if (entry != null && string.Equals(entry.Id, id, StringComparison.Ordinal)) return entry.Sprite;
        QuorvelLog.LogWarningFormat("No sprite with key: {0}", id);
        return null;
    }
}
