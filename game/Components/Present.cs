using Engine;
using Quorvel.Glimmoth.Managers;

namespace Quorvel.Glimmoth.Components;

/// <summary>The level's present: walking into it marks the present as collected, for the present window after the win.</summary>
public class Present : Component, ITriggerHandler
{
    [NonSerialized] private bool taken;

    public bool IsTaken => taken;

    public void OnTriggerEnter(Collider other)
    {
        if (taken || !other.SceneObject.CompareTag(App.Consts.PLAYER_TAG)) return;
        taken = true;
        var gameplay = App.Common.Resolve<CGameplay>();
        if (gameplay != null)
        {
            gameplay.PresentCollected.Value = true;
            gameplay.SpawnGetWeaponFX.Execute(Transform.Position);
        }
        SceneObject.Destroy(SceneObject);
        App.Common.Resolve<CSound>()?.PlaySound.Execute(SoundType.GetWeapon);
    }
}
