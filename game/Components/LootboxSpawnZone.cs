using Engine;
using Quorvel.Glimmoth.Managers;
using Quorvel.Utils;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// Places one chest key inside a circle when the level appears, unless a key was already taken since the
/// player last reached a new level.
/// </summary>
public class LootboxSpawnZone : Component
{
    private float spawnRadius;

    [NonSerialized] private CConfig? configManager;
    [NonSerialized] private CData? dataManager;
    [NonSerialized] private CancellationTokenSource? _enabled;

    public float SpawnRadius => spawnRadius;

    /// <summary>Sets the designer fields when a level template is built.</summary>
    public void Setup(float radius) => spawnRadius = radius;

    protected override void OnEnable()
    {
        _enabled?.Cancel();
        _enabled = new CancellationTokenSource();
        Spawn(_enabled.Token).Forget();
    }

    protected override void OnDisable()
    {
        _enabled?.Cancel();
        _enabled = null;
    }

    private async Task Spawn(CancellationToken token)
    {
        configManager = await App.Common.WhenRegistered<CConfig>(token);
        dataManager = await App.Common.WhenRegistered<CData>(token);
        if (dataManager.Game.CanSpawnLootbox.Value) SpawnLootbox();
    }

    private void SpawnLootbox()
    {
        if (configManager?.Core.LootboxPrefab is not { } template)
        {
            QuorvelLog.LogWarning("[LootboxSpawnZone] The core configuration names no chest key template.");
            return;
        }
        SceneObject.Instantiate(template, WeaponSpawnZone.PlacePoint(Transform, spawnRadius), template.Prototype.Transform.Rotation, Transform.Parent);
    }
}
