/*
 * Links the shooting, the moving bullets and the choice of target through lists and flags on
 * shared state. StartFire sets up the interval whose ticks run SpawnBullets, and those ticks fire
 * only while HumansMovement has set the player's HasTarget, or on a bonus level. Spawned bullets
 * go into one list for the player and one for the enemies, and the two movement methods advance
 * them by frame time and give them back to the pool. A player's bullet that ends above ground
 * leaves a decal, which FadeDecals then owns until it has faded. UpdateHumansTarget must have
 * given the humans their MoveTarget before HumansMovement can measure distances to it.
 */
using System.Numerics;
using Engine;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.Configs;
using Quorvel.Glimmoth.UI;
using R3;
using Zanthope.Common.Extensions;

namespace Quorvel.Glimmoth.Managers;

// The combat loop: the player's fire in bursts, the flight and end of the player's and the enemies' bullets,
// the fire of gun humans and of a gun boss, the steering tick that drives the crowd and chooses the player's
// target, the paint decals and effects, barrel and grenade explosions, and the work timer of picked-up weapons.
public partial class MGameplay
{
    /// <summary>
    /// The two vectors differ only in the third component, 0 or 0.33. The random index in
    /// SpawnPaintDecal has to stay within this array's length.
    /// </summary>
    private static readonly Vector4[] s_decalCells = [new(0.33f, 1f, 0f, 0f), new(0.33f, 1f, 0.33f, 0f)];
    /// <summary>
    /// -1 means the mask has not been looked up yet; the first read of GroundMask fills it and
    /// later reads reuse it.
    /// </summary>
    private int _groundMask = -1;

    // Bullets end on the ground, traps and obstacles below them.
    private int GroundMask => _groundMask != -1 ? _groundMask : _groundMask = Layers.GetMask("Ground", "Traps", "Obstacles");

    /// <summary>
    /// Turns shots per second into the time between shots: a FireSpeed of 4 with a coefficient of
    /// 0.5 at upgrade level 2 gives a rate of 5, so 0.2 seconds. The rate must be above 0, because
    /// a zero rate gives an infinite period that TimeSpan cannot hold.
    /// </summary>
    private TimeSpan FirePeriod(WeaponConfig weapon)
    {
        float rate = weapon.FireSpeed + configManager.Upgrades.FireSpeedCoef * dataManager.Upgrades.FireSpeed.Value;
        return TimeSpan.FromSeconds(1f / rate);
    }

    // ---------------- player fire ----------------

    /// <summary>The fire set-up for a weapon the player now holds.</summary>
    private void StartFire(WeaponConfig weapon)
    {
        // The old interval has to end first, or both would go on calling SpawnBullets and the
        // player would fire at two rates at once.
        bulletSpawn?.Dispose();
        playerWeapon = weapon;
        bulletCounter = 0;
        // One burst cycle in ticks, firing and silent together: 3 shots and a pause of 2 make 5.
        bulletsQueueLength = weapon.BulletsFireNumber + weapon.BulletsPauseNumber;
        // The period is worked out once here, so a change of the fire speed upgrade counts only
        // from the next StartFire. The first shot comes one full period after this call.
        levelDisposables.Add(bulletSpawn = Observable.Interval(FirePeriod(weapon), LifetimeExtensions.GameTime).Subscribe(_ => SpawnBullets()));
        if (weapon.WorkTime > 0f)
        {
            weaponTimer?.Dispose();
            bool first = true;
            // The flag is captured by the lambda, so the first update sets the full time and the
            // later ones subtract from it.
            levelDisposables.Add(weaponTimer = Observable.EveryUpdate().Subscribe(_ =>
            {
                WeaponWorkTimer(first);
                first = false;
            }));
        }
    }

    /// <summary>Counts a picked-up weapon's time down; when it is spent, the player's own gun comes back.</summary>
    private void WeaponWorkTimer(bool firstFrame)
    {
        if (!player.IsAlive()) return;
        // The upgrade adds a flat bonus in seconds: a WorkTime of 10 with a coefficient of 1.5 at
        // level 2 starts the countdown at 13.
        if (firstFrame)
            player.WeaponTimer.Value = (player.Weapon.Value?.WorkTime ?? 0f)
                + configManager.Upgrades.WeaponBoostTimeCoef * dataManager.Upgrades.WeaponBoostTime.Value;
        else player.WeaponTimer.Value -= Clock.Delta;
        if (player.WeaponTimer.Value > 0f) return;
        // The timer is stopped and cleared before the weapon is assigned, so a new timer started
        // in reaction to that change is not cut off here.
        weaponTimer?.Dispose();
        weaponTimer = null;
        if (skinsManager.CurrentGun.Value is { } gun) player.Weapon.Value = gun.WeaponConfig;
    }

    /// <summary>One tick of the player's fire interval.</summary>
    private void SpawnBullets()
    {
        var p = player;
        var weapon = playerWeapon;
        // Ticks that leave here or at the target check do not advance the burst counter, so an
        // interrupted burst goes on where it stopped.
        if (!p.IsAlive() || weapon == null || p.IsRagdoll) return;
        if (!p.HasTarget && !isBonusLevel) return;
        if (weapon.BulletsPauseNumber >= 1)
        {
            // The counter runs from 1 to the cycle length and wraps. With 3 shots and a pause of
            // 2, ticks 1 to 3 fire, 4 and 5 are silent, and 6 becomes 1 again. Weapons without a
            // pause skip this and fire on each tick.
            int c = bulletCounter + 1;
            if (c > bulletsQueueLength) c = 1;
            bulletCounter = c;
            if (c > weapon.BulletsFireNumber) return;
        }
        var direction = p.TargetDirection.Normalized();
        bool twoHands = skinsManager.CurrentGun.Value?.WeaponPose == WeaponPose.Uzi;
        // One bullet per barrel, doubled when the Uzi pose has a left-hand spawn point: two
        // barrels then give four bullets, still with a single shot sound.
        for (int i = 0; i < weapon.Barrels.Count; i++)
        {
            SpawnBullet(p.BulletSpawnTransform.Position, direction, weapon, i);
            if (twoHands && p.LeftHandBulletSpawnTransform is { } left) SpawnBullet(left.Position, direction, weapon, i);
        }
        soundManager.PlaySound.Execute(SoundType.Shot);
    }

    /// <summary>
    /// Does nothing when the weapon has no bullet prefab or the level is gone. The new bullet
    /// belongs to the list from here on, and BulletsMovement takes it out again.
    /// </summary>
    private void SpawnBullet(Vector3 spawnPosition, Vector3 direction, WeaponConfig weapon, int barrelNumber)
    {
        if (weapon.BulletPrefab == null || !contract.Level.Value.IsAlive()) return;
        var bullet = Pools.Spawn<Bullet>(weapon.BulletPrefab, parent: contract.Level.Value.Transform);
        bullet.Transform.Position = spawnPosition;
        bullet.Init(direction, weapon, barrelNumber);
        bullets.Add(bullet);
    }

    private void SpawnEnemyBullet(Vector3 spawnPosition, Vector3 direction, WeaponConfig weapon, int barrelNumber)
    {
        if (weapon.BulletPrefab == null || !contract.Level.Value.IsAlive()) return;
        var bullet = Pools.Spawn<Bullet>(weapon.BulletPrefab, parent: contract.Level.Value.Transform);
        bullet.Transform.Position = spawnPosition;
        // A pooled bullet may still carry the trail of its last flight; clearing it after the move
        // keeps a streak from being drawn from the old place to the new one.
        bullet.GetComponent<Trail>()?.Clear();
        bullet.Init(direction, weapon, barrelNumber);
        enemyBullets.Add(bullet);
    }

    // ---------------- bullets ----------------

    private void BulletsMovement()
    {
        float time = Clock.Delta;
        float originSpeed = contract.Player.Value.IsAlive() ? contract.Player.Value.Speed : 0f;
        // Walks backwards so that RemoveAt does not shift bullets that are still to be visited.
        for (int i = bullets.Count - 1; i >= 0; i--)
        {
            var bullet = bullets[i];
            if (!bullet.IsAlive())
            {
                bullets.RemoveAt(i);
                continue;
            }
            bullet.Move(originSpeed, time);
            // A bullet ends on a collision or once it has flown strictly farther than its weapon's
            // range; at exactly the range it flies on.
            if (!bullet.HasCollided && !(bullet.Distance > bullet.Weapon.BulletDistance)) continue;
            var at = bullet.Transform.Position;
            // Paint appears only with ground within 2 units below the bullet: the decal at the
            // ground point, the effect at the bullet's own height. A bullet that merely ran out of
            // range paints too, but does not vibrate.
            if (Physics.Raycast(at, Vec3.Down, out var hit, 2f, GroundMask))
            {
                if (usePaintDecals) SpawnPaintDecal(hit.Point);
                SpawnPaintFX(at);
                if (bullet.HasCollided) vibrationsManager.PlayVibration.Execute(1);
            }
            soundManager.PlaySound.Execute(SoundType.PaintHit);
            Pools.Despawn(bullet);
            bullets.RemoveAt(i);
        }
    }

    /// <summary>
    /// Same life cycle as the player's bullets, but the shooter's speed is passed as 0 and the end
    /// leaves no paint or sound. Vibration needs both a collision and ground within 2 units below.
    /// </summary>
    private void EnemyBulletsMovement()
    {
        float time = Clock.Delta;
        for (int i = enemyBullets.Count - 1; i >= 0; i--)
        {
            var bullet = enemyBullets[i];
            if (!bullet.IsAlive())
            {
                enemyBullets.RemoveAt(i);
                continue;
            }
            bullet.Move(0f, time);
            if (!bullet.HasCollided && !(bullet.Distance > bullet.Weapon.BulletDistance)) continue;
            if (Physics.Raycast(bullet.Transform.Position, Vec3.Down, out _, 2f, GroundMask) && bullet.HasCollided)
                vibrationsManager.PlayVibration.Execute(1);
            Pools.Despawn(bullet);
            enemyBullets.RemoveAt(i);
        }
    }

    // ---------------- enemy fire ----------------

    private void SpawnEnemyBullets(GunHuman gunHuman)
    {
        if (!gunHuman.IsAlive() || gunHuman.IsRagdoll || gunHuman.IsDead) return;
        var weapon = gunHuman.Weapon;
        // The counter is kept on the human, so each shooter runs through its own burst and pause
        // independently of the others.
        if (weapon.BulletsPauseNumber >= 1)
        {
            gunHuman.BulletCounter += 1;
            if (gunHuman.BulletCounter > gunHuman.BulletsQueueLength) gunHuman.BulletCounter = 1;
            if (gunHuman.BulletCounter > weapon.BulletsFireNumber) return;
        }
        for (int i = 0; i < weapon.Barrels.Count; i++)
            SpawnEnemyBullet(gunHuman.BulletSpawnTransform.Position, gunHuman.Transform.Forward, weapon, i);
    }

    private void SpawnBossBullets(BigHuman boss)
    {
        if (!boss.IsAlive() || boss.IsRagdoll || boss.IsDead || !boss.FollowTarget || !player.IsAlive()) return;
        var weapon = boss.Weapon;
        if (weapon.BulletsPauseNumber >= 1)
        {
            boss.BulletCounter += 1;
            if (boss.BulletCounter > boss.BulletsQueueLength) boss.BulletCounter = 1;
            if (boss.BulletCounter > weapon.BulletsFireNumber) return;
        }
        var from = boss.BulletSpawnTransform.Position;
        // The boss aims from its muzzle at the player's current position, whereas a gun human
        // fires straight along its own facing.
        var direction = (player.Transform.Position - from).Normalized();
        for (int i = 0; i < weapon.Barrels.Count; i++) SpawnEnemyBullet(from, direction, weapon, i);
    }

    // ---------------- steering and targets ----------------

    private void UpdateHumansTarget()
    {
        if (!player.IsAlive()) return;
        // Slots in the array can be null, so each one is checked before use.
        for (int i = totalHumanNumber - 1; i >= 0; i--)
            if (humans[i] is { } h) h.MoveTarget = player.Transform;
    }

    /// <summary>
    /// The steering tick: every human heads for the player (or away, for a runner near its target), limp ones
    /// try to stand up, and the player's target is chosen among the humans, then the barrels and armed humans.
    /// </summary>
    private void HumansMovement()
    {
        if (!player.IsAlive()) return;
        var playerPosition = player.Transform.Position;
        float best = float.MaxValue;
        IPlayerTarget? target = null;
        float d = 0f;
        for (int i = totalHumanNumber - 1; i >= 0; i--)
        {
            var human = humans[i];
            if (human == null || human.IsFalling || human.IsPainted || human.IsDead) continue;
            var position = human.Transform.Position;
            var moveTarget = human.MoveTarget;
            d = moveTarget.IsAlive() ? Vector3.Distance(position, moveTarget.Position) : 0f;
            if (human.FollowTarget)
            {
                var agent = human.NavMeshAgent;
                if (!human.IsRunningAway)
                {
                    // The destination is set only when it differs from the current one, which
                    // spares the agent a needless path request on each tick.
                    if (agent.Destination != playerPosition) agent.SetDestination(playerPosition);
                }
                else if (d < 8f && moveTarget.IsAlive())
                {
                    // The goal lies 2 units from the runner, straight away from its target: a
                    // runner at x = 5 fleeing a target at x = 2 heads for x = 7. From 8 units on,
                    // it keeps its last destination.
                    var away = position + 2f * (position - moveTarget.Position).Normalized();
                    if (agent.Destination != away) agent.SetDestination(away);
                }
            }
            if (d < best)
            {
                target = human as IPlayerTarget;
                best = d;
            }
            if (human.CanGetUp) human.TryGetUp(playerPosition);
        }

        var core = configManager.Core;
        if (d > core.MinPriorityHumanTargetDistance)
        {
            for (int i = barrelsNumber - 1; i >= 0; i--)
            {
                var barrel = barrels[i];
                if (!barrel.IsAlive() || !barrel.CanBeTarget) continue;
                float e = Vector3.Distance(barrel.Transform.Position, playerPosition);
                // A barrel wins by being nearest or by lying within its own PlayerTargetDistance,
                // even if a human is closer. With a human at 3 and a barrel at 5 whose distance is
                // 6, the barrel is taken and best rises to 5.
                if (e < best || e < barrel.PlayerTargetDistance)
                {
                    target = barrel;
                    best = e;
                }
            }
            foreach (var priority in priorityTargets)
            {
                if (priority is IHuman { IsDead: true }) continue;
                // Checked before the Transform is read, since a target may have been destroyed
                // while still in the collection.
                if (priority is Component c && !c.IsAlive()) continue;
                float e = Vector3.Distance(priority.Transform.Position, playerPosition);
                // Same rule as for barrels, with one shared distance from the config. As this loop
                // runs last, an armed human within that distance replaces a barrel already chosen.
                if (e < best || e < core.MinPriorityEnemyTargetDistance)
                {
                    target = priority;
                    best = e;
                }
            }
        }

        if (target != null)
        {
            playerTarget = target;
            // The target is kept even when out of range; only this flag holds back the fire.
            // Without a weapon the range counts as 0, so the flag is false.
            player.HasTarget = best < (player.Weapon.Value?.BulletDistance ?? 0f);
        }
        else player.HasTarget = false;
    }

    // ---------------- decals and effects ----------------

    private void SpawnPaintDecal(Vector3 position)
    {
        if (configManager.Core.PaintDecalPrefab is not { } template) return;
        var decal = Pools.Spawn<PaintDecal>(template, parent: Transform);
        // The lifetime starts at 1 because FadeDecals uses the seconds left directly as the alpha;
        // another start value would change how the fade looks.
        decal.LifeTime = 1f;
        decal.Transform.Position = new Vector3(position.X, position.Y - 0.49f, position.Z);
        // A pooled decal keeps its block: the two values it carries are set anew here.
        decal.Props ??= new MaterialPropertyBlock();
        decal.Color = colorConfig.PaintColor;
        decal.Props.SetColor("_Color", decal.Color);
        decal.Props.SetVector("_TextureST", s_decalCells[Rand.Range(0, 2)]);
        decal.MeshRenderer.SetPropertyBlock(decal.Props);
        activePaintDecals.Add(decal);
    }

    private void FadeDecals()
    {
        float time = Clock.Delta;
        for (int i = activePaintDecals.Count - 1; i >= 0; i--)
        {
            var decal = activePaintDecals[i];
            if (!decal.IsAlive())
            {
                activePaintDecals.RemoveAt(i);
                continue;
            }
            decal.LifeTime -= time;
            if (decal.LifeTime > 0f)
            {
                // With 0.25 seconds left the alpha is 0.25, so the decal fades evenly to nothing.
                // The colour reaches the renderer only when the block is set again.
                decal.Color = decal.Color.WithAlpha(decal.LifeTime);
                decal.Props!.SetColor("_Color", decal.Color);
                decal.MeshRenderer.SetPropertyBlock(decal.Props);
            }
            else
            {
                activePaintDecals.RemoveAt(i);
                Pools.Despawn(decal);
            }
        }
    }

    private void SpawnPaintFX(Vector3 position)
    {
        if (configManager.Core.PaintFXPrefab is { } fx && contract.Level.Value.IsAlive())
            Pools.Spawn(fx, position, null, contract.Level.Value.Transform);
    }

    private void PlayDieFx(Vector3 position)
    {
        if (configManager.Core.DieHumanFXPrefab is { } fx && contract.Level.Value.IsAlive())
            Pools.Spawn(fx, position, null, contract.Level.Value.Transform);
    }

    private void SpawnGetWeaponFX(Vector3 position)
    {
        // Passes the prefab's own rotation, where the other two effects pass null.
        if (configManager.Core.GetWeaponFXPrefab is { } fx && contract.Level.Value.IsAlive())
            Pools.Spawn(fx, position, fx.Prototype.Transform.Rotation, contract.Level.Value.Transform);
    }

    // ---------------- explosions ----------------

    private async Task PaintBombExplosion(Bomb bomb)
    {
        var level = contract.Level.Value;
        if (configManager.Core.BarrelExplosionFXPrefab is { } fx && level.IsAlive() && bomb.IsAlive())
            Pools.Spawn(fx, bomb.Transform.Position, null, level.Transform);
        // The bomb's position is needed only before this wait, so the bomb may be gone by the time
        // the drops, sound and vibration follow.
        await Wait.Seconds(0.01f, _level.Token);
        var drops = configManager.UIColor.ScreenDrops;
        if (drops.Count > 0 && screenDropsCanvas.IsAlive() && drops.RandomElement() is { } template)
            Pools.Spawn<UIScreenDrops>(template, parent: screenDropsCanvas.Transform).Init(contract.ColorConfig.Value!);
        soundManager.PlaySound.Execute(SoundType.BarrelExplosion);
        vibrationsManager.PlayVibration.Execute(2);
    }

    /// <summary>
    /// Throws if the prefab has no Grenade on its root, naming the prefab's path. The push has a
    /// fixed strength of 10 towards the player at any distance, and is left out when there is no
    /// rigid body.
    /// </summary>
    private void SpawnGrenade(IGrenadeThrower thrower)
    {
        var level = contract.Level.Value;
        if (!level.IsAlive() || !player.IsAlive()) return;
        var from = thrower.BulletSpawnTransform.Position;
        var obj = SceneObject.Instantiate(thrower.GrenadePrefab, from, thrower.GrenadePrefab.Prototype.Transform.Rotation, level.Transform);
        var grenade = obj.GetComponent<Grenade>() ?? throw new InvalidOperationException($"'{thrower.GrenadePrefab.Path}' has no Grenade on its root.");
        grenade.Init(contract, configManager);
        obj.GetComponent<RigidBody>()?.ApplyImpulse(10f * (player.Transform.Position - obj.Transform.Position).Normalized());
    }

    private void GrenadeExplosion(Vector3 position)
    {
        var level = contract.Level.Value;
        if (configManager.Core.GrenadeFXPrefab is { } fx && level.IsAlive())
        {
            var effect = Pools.Spawn(fx, position, null, level.Transform);
            // Gives the effect back to the pool after one second of game time. It may have been
            // destroyed by then, hence the check before it is touched.
            levelDisposables.Add(Observable.Timer(TimeSpan.FromSeconds(1), LifetimeExtensions.GameTime).Subscribe(_ =>
            {
                if (!effect.IsAlive()) return;
                effect.SetActive(false);
                Pools.Despawn(effect);
            }));
        }
        soundManager.PlaySound.Execute(SoundType.BarrelExplosion);
        vibrationsManager.PlayVibration.Execute(2);
    }
}
