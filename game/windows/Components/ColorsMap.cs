using Engine;
using Quorvel.Utils;

namespace Quorvel.UI;

/// <summary>A designer's table of colours by text key; keys compare as exact text and the first match wins.</summary>
[Serializable]
public class ColorsMap
{
    private ColorData[] _colorsMap = [];
    [NonSerialized] private bool _foldout;

    /// <summary>Designer data: the entries, in look-up order.</summary>
    public ColorData[] Entries { get => _colorsMap; set => _colorsMap = value ?? []; }

    /// <summary>Editor display state only.</summary>
    public bool Foldout { get => _foldout; set => _foldout = value; }

    public Color this[string key] => GetColor(key);

    /// <summary>The first entry's colour for the key; without one, an error is logged and the default (or white) returned.</summary>
    public Color GetColor(string id, Color? defaultColor = null)
    {
        foreach (var entry in _colorsMap)
            if (entry != null && string.Equals(entry.Id, id, StringComparison.Ordinal)) return entry.Color;
        QuorvelLog.LogError("No color with key: " + id);
        return defaultColor ?? Color.White;
    }
}
