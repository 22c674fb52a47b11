using Engine;
using Quorvel.Glimmoth.Managers;
using Quorvel.Utils;
using R3;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// A chest key lying in the level: walking into it adds a key to the saved game and stops further keys from
/// appearing until a new level is reached; the key vanishes in its sparkle and the object goes a second later.
/// </summary>
public class Lootbox : Component, ITriggerHandler
{
    private SceneObject model = null!;
    private SceneObject particles = null!;

    // A key counts once: the player may brush it again, or with a second collider, before it is gone.
    [NonSerialized] private bool collected;

    public SceneObject Model => model;
    public SceneObject Particles => particles;
    public bool IsCollected => collected;

    /// <summary>Sets the designer fields when the key's template is built.</summary>
    public void Setup(SceneObject model, SceneObject particles)
    {
        this.model = model;
        this.particles = particles;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (collected || !other.SceneObject.CompareTag(App.Consts.PLAYER_TAG)) return;
        collected = true;
        model.SetActive(false);
        particles.SetActive(true);
        if (App.Common.Resolve<CData>()?.Game is { } game)
        {
            game.Lootboxes.Value += 1;
            game.CanSpawnLootbox.Value = false;
        }
        App.Common.Resolve<CSound>()?.PlaySound.Execute(SoundType.GetLootbox);
        QuorvelLog.Log("Lootbox collected");
        ComponentTimers.After(1f, () => SceneObject.Destroy(SceneObject)).AddTo(SceneObject);
    }
}
