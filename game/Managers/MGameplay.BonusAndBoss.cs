/*
 * Replaces parts of the ordinary play when the level is a bonus or a boss one. In a bonus level
 * drags become moveDirection, InitBonusLevel puts the player on the gun and picks the weapon, and
 * StartBonusLevel then starts the turning, the fire, the clock and the waves; it needs
 * InitBonusLevel first, since that sets playerWeapon. In a boss level StartBossLevel prepares the
 * boss and waits for PlayerStartMove, on which BossStart turns on movement and fire. These
 * subscriptions go into levelDisposables and end with it; a gun boss's fire is tied to the boss
 * instead.
 */
using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.UI;
using Quorvel.Utils;
using R3;
using Zanthope.Common.Extensions;

namespace Quorvel.Glimmoth.Managers;

// What bonus and boss levels do differently: the bonus level's fixed gun, its timed play and spawn waves; the
// boss's set-up, the boss start after the camera has shown it, the gun boss's fire and the humans it drops.
public partial class MGameplay
{
    // ---------------- bonus level ----------------

    // A bonus level is played by dragging: the gun swivels with the drag's sideways movement.
    private void SubscribeBonusInput()
    {
        // The drag starts from the touched point; otherwise the first delta would be measured from
        // where the previous drag ended.
        levelDisposables.Add(inputManager.OnDragBegin.Subscribe(p => dragPoint = DragWorldPoint(p)));
        levelDisposables.Add(inputManager.OnDrag.Subscribe(p =>
        {
            var q = DragWorldPoint(p);
            var delta = q - dragPoint;
            dragPoint = q;
            // Holds the movement since the last event, not since the drag began. X is negated here
            // and subtracted again in StartBonusLevel, so the signs cancel: a delta of 0.2 gives
            // -0.2 here and raises the gun's turn.
            moveDirection = new Vector3(-delta.X, 0f, delta.Y);
        }));
        // The turning tick applies moveDirection on every frame, so without this reset the gun
        // would go on turning after the drag has ended.
        levelDisposables.Add(inputManager.OnDragEnd.Subscribe(_ => moveDirection = Vector3.Zero));
    }

    /// <summary>
    /// Without a live camera the screen point itself is returned, so the deltas are then in screen
    /// units and not in world units.
    /// </summary>
    private Vector2 DragWorldPoint(Vector2 screen)
    {
        var cam = mainCamera.IsAlive() ? mainCamera : camera;
        if (!cam.IsAlive()) return screen;
        var world = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, -10f));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>At the start of play of a bonus level: the player mans the fixed gun.</summary>
    private void InitBonusLevel()
    {
        var p = player!;
        var gun = bonusLevel!.Gun!;
        if (p.RightHandGun.IsAlive()) p.RightHandGun.SceneObject.SetActive(false);
        if (p.LeftHandGun.IsAlive()) p.LeftHandGun.SceneObject.SetActive(false);
        if (gun.Transform.Parent is { } parent) parent.SceneObject.SetActive(true);
        // As a child of the gun the player turns along with it when StartBonusLevel changes the
        // gun's angles.
        p.Transform.SetParent(gun.Transform);
        // Stops the fire interval of the former weapon; StartBonusLevel makes a new one at the
        // fixed gun's rate.
        bulletSpawn?.Dispose();
        bulletSpawn = null;
        playerWeapon = bonusLevel.WeaponConfig;
        p.BulletSpawnTransform = gun.BulletSpawnPoint;
        p.Animator.SetInteger("WeaponType", 1);
        p.Animator.SetTrigger("UpdateWeaponPose");
        bulletCounter = 0;
        bulletsQueueLength = playerWeapon!.BulletsFireNumber + playerWeapon.BulletsPauseNumber;
    }

    /// <summary>At the first movement of a bonus level: the timed play with its countdown and spawn waves.</summary>
    private void StartBonusLevel()
    {
        var bonus = bonusLevel!;
        var core = configManager.Core;
        var token = _level.Token;
        bool first = true;
        float turn = 0f;
        Vector3 rest = default;
        var gun = bonus.Gun!;
        levelDisposables.Add(playerMovement = Observable.EveryUpdate().Subscribe(_ =>
        {
            if (!gun.IsAlive()) return;
            if (first)
            {
                rest = gun.Transform.LocalEulerAngles;
                first = false;
            }
            float max = core.BonusLevelMaxGunAngle;
            // With a limit of 45, a turn of 44 and a step of 3 end at 45. The stored value itself
            // is clamped, so dragging back takes effect at once.
            turn = Maths.Clamp(turn - moveDirection.X * Clock.Delta * core.BonusLevelGunRotateSpeed, -max, max);
            gun.Transform.LocalEulerAngles = rest + new Vector3(turn, 0f, 0f);
        }));
        if (playerWeapon != null)
            levelDisposables.Add(bulletSpawn = Observable.Interval(FirePeriod(playerWeapon), LifetimeExtensions.GameTime).Subscribe(_ => SpawnBullets()));
        levelDisposables.Add(Observable.Timer(TimeSpan.FromSeconds(bonus.PlayTime), LifetimeExtensions.GameTime).Subscribe(_ =>
        {
            // When the time is up the level counts as fully painted, however many humans are left,
            // and the progress is updated from that.
            paintedHumanNumber = totalHumanNumber;
            UpdateLevelProgress();
        }));
        int k = 0;
        IDisposable? countdown = null;
        levelDisposables.Add(countdown = Observable.Interval(TimeSpan.FromSeconds(1), LifetimeExtensions.GameTime).Subscribe(_ =>
        {
            k++;
            // With a PlayTime of 20 and a countdown number of 5, the display starts at k = 15 with
            // 5 and reaches 0 at k = 20.
            if (k >= bonus.PlayTime - core.BonusLevelCountdownNumber) contract.CountdownTimer.Value = bonus.PlayTime - k;
            // The count ends at 0: past it the display would show negative seconds over the win.
            if (k >= bonus.PlayTime) countdown?.Dispose();
        }));
        float hitBoost = configManager.Upgrades.BulletPowerCoef * dataManager.Upgrades.BulletPower.Value;
        for (int i = 0; i < totalHumanNumber; i++)
        {
            if (humans[i] is not MAHuman h) continue;
            h.WakeCollider.Enabled = false;
            h.MoveTarget = player!.Transform;
            h.FollowTarget = true;
            h.BulletHitBoost = hitBoost;
        }
        // The first wave comes after one full HumanSpawnTime. Waves are not awaited, so a long one
        // can still be spawning when the next begins.
        levelDisposables.Add(Observable.Interval(TimeSpan.FromSeconds(bonus.HumanSpawnTime), LifetimeExtensions.GameTime)
            .Subscribe(_ => BonusWave(token).Forget()));
    }

    private async Task BonusWave(CancellationToken token)
    {
        var level = contract.Level.Value;
        if (!level.IsAlive()) return;
        float reward = configManager.Shop.HumanReward + configManager.Upgrades.MoneyBoostCoef * dataManager.Upgrades.MoneyBoost.Value;
        float hitBoost = configManager.Upgrades.BulletPowerCoef * dataManager.Upgrades.BulletPower.Value;
        foreach (var point in level.HumanSpawnPoints)
        {
            token.ThrowIfCancellationRequested();
            // The limit is checked again at each point because overlapping waves add humans during
            // the pauses; reaching it ends the whole wave.
            if (humanPrefab is not { } template || totalHumanNumber >= MaxHumans) return;
            var u = Rand.InsideUnitCircle;
            // With a SpawnRadius of 3, u = (0.5, -0.5) moves the human 1.5 along X and -1.5 along
            // Z; the height stays that of the point.
            var position = point.Transform.Position + new Vector3(u.X * point.SpawnRadius, 0f, u.Y * point.SpawnRadius);
            var human = Pools.Spawn<MAHuman>(template, position, Quaternion.Identity, level.Transform);
            human.NavMeshAgent.Warp(position);
            human.WakeCollider.Enabled = false;
            human.Init(point.BotConfig, contract, configManager, reward, false, true);
            human.MoveTarget = player.IsAlive() ? player.Transform : null;
            human.FollowTarget = true;
            human.BulletHitBoost = hitBoost;
            AddHuman(human);
            await Wait.Seconds(Rand.Range(0.1f, 0.2f), token);
        }
    }

    // ---------------- boss level ----------------

    /// <summary>At the start of play of a boss level: the first boss with its reward, health bar and arrow.</summary>
    private void StartBossLevel()
    {
        var level = contract.Level.Value!;
        var core = configManager.Core;
        var boss = bigHuman = level.BigHumans[0];
        var upgradesConfig = configManager.Upgrades;
        var upgrades = dataManager.Upgrades;
        boss.Init(core, contract, player!, configManager.Shop.BossReward + upgradesConfig.BossMoneyBoostCoef * upgrades.BossMoneyBoost.Value);
        if (core.BossUIPrefab is { } barTemplate) SceneObject.Instantiate<BossUI>(barTemplate, boss.Transform).Init(boss);
        // Only whole numbers count, rounded down: a coefficient of 0.5 at upgrade value 3 is 1.5
        // and gives 1.
        boss.HealthDamageBoost = (int)MathF.Floor(upgradesConfig.BossDamageBoostCoef * upgrades.BossDamageBoost.Value);
        AddHuman(boss);
        contract.CurrentBoss.Value = boss;
        if (core.ArrowPrefab is { } arrowTemplate)
        {
            targetArrow = SceneObject.Instantiate<TargetArrow>(arrowTemplate, player!.Transform);
            targetArrow.Init(core);
            targetArrow.SetTarget(boss);
        }
        levelDisposables.Add(boss.ReactiveHealth.Where(h => h <= 0).Take(1).Subscribe(_ =>
        {
            // The arrow stays when exactly ArrowHumansNumber humans are still unpainted: with 12
            // in total, 9 painted and a number of 3 it is not destroyed.
            if (targetArrow.IsAlive() && totalHumanNumber - paintedHumanNumber != core.ArrowHumansNumber)
            {
                SceneObject.Destroy(targetArrow.SceneObject);
                targetArrow = null;
                QuorvelLog.Log("[MGame] Destroy target arrow (boss)!");
            }
        }));
        levelDisposables.Add(contract.PlayerStartMove.Take(1).Subscribe(_ => BossStart(boss)));
    }

    private void BossStart(BigHuman boss)
    {
        levelDisposables.Add(playerMovement = Observable.EveryUpdate().Subscribe(_ => PlayerMovement()));
        SubscribeFire();
        // FireSpeed counts ticks per second, so 4 gives one each 0.25 s; the player's fire upgrade
        // plays no part. AddTo binds the interval to the boss and not to levelDisposables.
        if (boss.BossConfig.BehaviourType == Configs.BossBehaviourType.Gun)
            Observable.Interval(TimeSpan.FromSeconds(1f / boss.Weapon.FireSpeed), LifetimeExtensions.GameTime)
                .Subscribe(boss, (_, b) => SpawnBossBullets(b))
                .AddTo(boss);
    }

    /// <summary>The boss drops a crowd human in front of itself.</summary>
    private MAHuman SpawnHuman()
    {
        var boss = bigHuman!;
        var level = contract.Level.Value!;
        var position = boss.Transform.Position + 1.5f * Vec3.Up + boss.Transform.Forward;
        var template = humanPrefab ?? throw new InvalidOperationException("No crowd human template is configured.");
        var human = Pools.Spawn<MAHuman>(template, position, Quaternion.Identity, level.Transform);
        human.NavMeshAgent.Warp(position);
        // Pays the plain HumanReward, without the money boost that BonusWave adds.
        human.Init(boss.BossConfig.HumanSpawnConfig, contract, configManager, configManager.Shop.HumanReward, false, false);
        // The boss stays the move target until UpdateHumansTarget points the humans at the player;
        // until then HumansMovement measures this human's distance to the boss.
        human.MoveTarget = boss.Transform;
        human.Transform.Rotation = Rotations.LookRotation(boss.Transform.Forward, Vec3.Up);
        human.JumpDown();
        AddHuman(human);
        return human;
    }
}
