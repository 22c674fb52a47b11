using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Configs;
using R3;
using Zanthope.Common;

namespace Quorvel.Glimmoth.Managers;

/// <summary>
/// Contract of the gameplay manager: the state of the level being played (outputs) and the requests and
/// reports of the level's objects, the camera and the windows (inputs).
/// </summary>
public class CGameplay : Contract<CGameplay>
{
    /// <summary>The loaded level; the level's objects live under it.</summary>
    [Output] public readonly ReactiveProperty<Level?> Level = new();
    /// <summary>The player in the current clothes; none while a level loads.</summary>
    [Output] public readonly ReactiveProperty<Player?> Player = new();
    /// <summary>Painted humans divided by all humans of the level.</summary>
    [Output] public readonly ReactiveProperty<float> LevelProgress = new();
    /// <summary>The level's colour scheme, never the same as the previous level's.</summary>
    [Output] public readonly ReactiveProperty<ColorConfig?> ColorConfig = new();
    [Output] public readonly ReactiveProperty<int> PaintedHumanNumber = new();
    /// <summary>Money earned in the level so far.</summary>
    [Output] public readonly ReactiveProperty<float> LevelReward = new();
    /// <summary>Set when play starts; kept from the previous level until then.</summary>
    [Output] public readonly ReactiveProperty<bool> IsBossLevel = new();
    /// <summary>Set when a boss level starts; kept from the previous level until then.</summary>
    [Output] public readonly ReactiveProperty<BigHuman?> CurrentBoss = new();
    /// <summary>The player has moved since the load.</summary>
    [Output] public readonly ReactiveProperty<bool> PlayerMoved = new();
    /// <summary>The win sequence reached the dance.</summary>
    [Output] public readonly Command LevelCompleted = new();
    [Output] public readonly ReactiveProperty<bool> IsBonusLevel = new();
    /// <summary>Seconds left in the last seconds of a bonus level.</summary>
    [Output] public readonly ReactiveProperty<int> CountdownTimer = new();
    [Output] public readonly ReactiveProperty<bool> PresentCollected = new();

    /// <summary>A human was painted, with its reward.</summary>
    [Input] public readonly Command<float> HumanPainted = new();
    [Input] public readonly Command BigHumanPainted = new();
    [Input] public readonly Command BigHumanHit = new();
    /// <summary>Spawn one crowd human in front of the boss and hand it to the callback.</summary>
    [Input] public readonly Command<Action<MAHuman>> SpawnHuman = new();
    /// <summary>Add the value to the level number and load that level.</summary>
    [Input] public readonly Command<int> ChangeLevel = new();
    [Input] public readonly Command<Bomb> BombExploded = new();
    [Input] public readonly Command<Vector3> GrenadeExploded = new();
    [Input] public readonly Command NextLevel = new();
    [Input] public readonly Command ContinueLevelAfterFail = new();
    [Input] public readonly Command<Vector3> SpawnGetWeaponFX = new();
    [Input] public readonly Command<bool> ShowRateUs = new();
    [Input] public readonly Command RateUsCheck = new();
    [Input] public readonly Command StartGameplay = new();
    [Input] public readonly ReactiveProperty<bool> UI3DCameraEnabled = new();
    [Input] public readonly Command<IGrenadeThrower> SpawnGrenade = new();
    [Input] public readonly Command PlayerStartMove = new();
    [Input] public readonly Command ShowTutorialHand = new();
    [Input] public readonly Command LevelFail = new();

    /// <summary>A limp body or a painted cube was removed at this position.</summary>
    public readonly Command<Vector3> OnHumanRagdollDespawn = new();
}
