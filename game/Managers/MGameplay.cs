using Engine;
using Quorvel.Glimmoth.Configs;

namespace Quorvel.Glimmoth.Managers;

/// <summary>
/// The gameplay manager: loads and cycles the levels and runs the play. This part holds the level colour
/// scheme: every level draws with the shared materials of <see cref="MaterialConfig"/>, so a scheme is written
/// into those materials, the scene's fog and the paint effects.
/// </summary>
public class MGameplay : Component
{
    private CConfig configManager = null!;
    private MaterialConfig materialConfig = null!;
    private ColorConfig defaultColors = null!;
    private ColorConfig colorConfig = null!;
    private ObjectPool? paintFXPool;
    private ObjectPool? dieFXPool;
    private ObjectPool? bombExplosionFXPool;

    /// <summary>The scheme in force.</summary>
    public ColorConfig? CurrentColorScheme => colorConfig;

    /// <summary>The colours the materials had at start-up.</summary>
    public ColorConfig? DefaultColors => defaultColors;

    /// <summary>Takes the configuration, the effect pools and the start-up snapshot of the materials' colours.</summary>
    public void InitColorScheme(CConfig config)
    {
        configManager = config;
        materialConfig = config.Material;
        var core = config.Core;
        if (core.PaintFXPrefab != null) paintFXPool = Pools.Current.Of(core.PaintFXPrefab);
        if (core.DieHumanFXPrefab != null) dieFXPool = Pools.Current.Of(core.DieHumanFXPrefab);
        if (core.BarrelExplosionFXPrefab != null) bombExplosionFXPool = Pools.Current.Of(core.BarrelExplosionFXPrefab);
        defaultColors = GetDefaultMaterials();
    }

    /// <summary>Writes a scheme into the shared materials, the fog and the paint effects.</summary>
    public void UpdateColorScheme(ColorConfig scheme)
    {
        colorConfig = scheme;
        ColorSchemeTable.WriteMaterials(materialConfig, scheme);
        RenderSettings.FogColor = scheme.FogLightningColor;
        var core = configManager.Core;
        if (core.PaintFXPrefab != null) UpdateParticleSystemColor([core.PaintFXPrefab.Prototype]);
        if (core.DieHumanFXPrefab != null) UpdateParticleSystemColor([core.DieHumanFXPrefab.Prototype]);
        foreach (var objects in PooledPaintEffects()) UpdateParticleSystemColor(objects);
    }

    /// <summary>Gives every particle effect on the objects and below them the scheme's paint colour as start colour.</summary>
    public void UpdateParticleSystemColor(IEnumerable<SceneObject> objects)
    {
        foreach (var obj in objects)
        {
            if (!obj.IsAlive()) continue;
            foreach (var emitter in obj.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
                emitter.StartColor = colorConfig.PaintColor;
        }
    }

    /// <summary>
    /// The materials' current colours in a new scheme (the fog's colour as its fog colour); the paint colour
    /// stays transparent black.
    /// </summary>
    public ColorConfig GetDefaultMaterials()
    {
        var colors = new ColorConfig();
        ColorSchemeTable.ReadMaterials(materialConfig, colors);
        colors.FogLightningColor = RenderSettings.FogColor;
        return colors;
    }

    protected override void OnDisable()
    {
        // The shared materials outlive the scene: give them back the colours they had at start-up.
        if (defaultColors != null) UpdateColorScheme(defaultColors);
    }

    // The spawned and despawned objects of the paint-splash, vanish and barrel-explosion effect pools, in that order.
    private IEnumerable<IEnumerable<SceneObject>> PooledPaintEffects()
    {
        foreach (var pool in new[] { paintFXPool, dieFXPool, bombExplosionFXPool })
        {
            if (pool == null) continue;
            yield return pool.Spawned.ToList();
            yield return pool.Despawned.ToList();
        }
    }
}
