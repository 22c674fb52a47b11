using Engine;
using Quorvel.Glimmoth.Configs;

namespace Glimmoth.Content.Materials;

/// <summary>
/// The shared materials of the levels, registered as "Materials/&lt;Name&gt;". Each is made in the shader family
/// that draws it with every property the colour scheme writes, so a scheme write finds them all; their colours
/// are then the first scheme's (the look the designers left them in).
/// </summary>
public static class SharedMaterials
{
    /// <summary>Material name, shader family, the colour properties it carries.</summary>
    public static readonly IReadOnlyList<(string Name, string Shader, string[] Colors)> All =
    [
        ("Water", "Water", ["_Color"]),
        ("Fog", "Transparent", ["_Color"]),
        ("GroundTop", "Ground", ["_Color", "_PaintColor"]),
        ("GroundSide", "Gradient", ["_Color1", "_Color3"]),
        ("Player", "Lit", ["_Color", "_EmissionColor"]),
        ("PlayerWeapon", "Lit", ["_Color"]),
        ("PlayerRing", "Unlit", ["_Color"]),
        ("Bot", "Lit", ["_Color", "_EmissionColor"]),
        ("Boss", "Lit", ["_Color", "_EmissionColor"]),
        ("PaintedBot", "Lit", ["_Color", "_EmissionColor"]),
        ("Bullet", "Lit", ["_Color", "_EmissionColor"]),
        ("Weapon", "Lit", ["_Color", "_EmissionColor"]),
        ("Barrel1", "Lit", ["_Color", "_EmissionColor"]),
        ("Barrel2", "Lit", ["_Color"]),
        ("MovingWall", "Ground", ["_Color", "_PaintColor"]),
        ("MovingWallBase", "Ground", ["_Color", "_PaintColor"]),
        ("Arrow", "Unlit", ["_Color"]),
        ("Plane", "Plane", ["_InSide"]),
        ("Buildings", "Lit", ["_Color", "_EmissionColor"]),
        ("Saw", "Lit", ["_Color", "_EmissionColor"]),
        ("SawBase", "Lit", ["_Color", "_EmissionColor"]),
        ("Laser", "Additive", ["_TintColor"]),
        ("LaserBase", "Lit", ["_Color", "_EmissionColor"]),
    ];

    /// <summary>Makes and registers the shared materials and the textures they use.</summary>
    public static void Register()
    {
        WaterTextures.Register();
        foreach (var (name, shader, colors) in All)
        {
            var m = new Material(name, shader);
            foreach (var c in colors) m.SetColor(c, c == "_EmissionColor" || c == "_PaintColor" ? Color.Clear : Color.White);
            Assets.Register("Materials/" + name, m);
        }
        var water = Assets.Require<Material>("Materials/Water");
        water.SetTexture("_TextureSample0", Assets.Require<Texture>("Textures/Water/Candy1"));
        water.SetTexture("_TextureSample2", Assets.Require<Texture>("Textures/Water/Candy2"));
        // Fog planes fade out upward.
        Assets.Require<Material>("Materials/Fog").MainTexture = FadeTexture();
    }

    /// <summary>The designers' look of the materials: the first colour scheme.</summary>
    public static void ApplyDesignerLook(MaterialConfig materials, CoreConfig core)
    {
        if (core.ColorConfigs.Count > 0) Quorvel.Glimmoth.Managers.ColorSchemeTable.WriteMaterials(materials, core.ColorConfigs[0]);
    }

    private static Texture FadeTexture()
    {
        var t = new Texture("FogFade", 4, 64);
        for (int y = 0; y < 64; y++)
        {
            float alpha = MathF.Pow(y / 63f, 1.5f); // rows run from the top: transparent above, solid below
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, Color.White.WithAlpha(alpha));
        }
        return t;
    }
}
