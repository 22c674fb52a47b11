namespace Engine;

/// <summary>
/// Named layers (0..31) for physics filtering and camera culling. The game's layers are registered once by
/// name in this fixed order; the physics collision matrix and culling masks refer to them by index.
/// </summary>
public static class Layers
{
    private static readonly string?[] s_names = new string?[32];

    /// <summary>The built-in layers and the game's own, in index order.</summary>
    public static readonly string[] Defaults =
    [
        "Default", "TransparentFX", "Ignore Raycast", "UI3D", "Water", "UI",
        "Humans", "PaintedHumans", "HumanRagdoll", "ThrowHuman", "Enemies", "Player", "Ground", "Obstacles", "Traps",
        "DynamicObstacles", "Bullets", "EnemyBullets", "Grenades", "Pickups",
    ];

    static Layers()
    {
        for (int i = 0; i < Defaults.Length; i++) s_names[i] = Defaults[i];
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < s_names.Length; i++)
            if (string.Equals(s_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] ?? "" : "";

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Names a free layer slot (content may add layers of its own).</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        s_names[layer] = name;
    }

    /// <summary>The layer index of a name, failing loudly on a typo.</summary>
    public static int Require(string name)
    {
        int l = NameToLayer(name);
        return l >= 0 ? l : throw new ArgumentException($"No layer named '{name}'.", nameof(name));
    }
}
