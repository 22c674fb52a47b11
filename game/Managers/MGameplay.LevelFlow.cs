using System.Numerics;
using Engine;
using Engine.Tweening;
using Quorvel.Glimmoth.Components;
using Quorvel.Glimmoth.UI;
using R3;
using Sdk.Analytics;
using Zanthope.Common.Extensions;
using Zanthope.Common.Modules.UI;

namespace Quorvel.Glimmoth.Managers;

// The level flow: the load behind the fade, the idle level under the menu, the start of play with the
// crowd's spawning, the first movement, the player's per-frame movement, the progress count with the win
// sequence, the fail and the continue, what follows a load, and the level changes.
public partial class MGameplay
{
    /// <summary>The progression events' name of a level ("Level_3" for the level numbered 2).</summary>
    public static string ProgressionName(int levelNumber) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level_{0}", levelNumber + 1);

    /// <summary>
    /// The template index a level number plays: its own below the count, then round the range from
    /// <paramref name="cyclingLevel"/> to the last template; a negative number plays the first.
    /// </summary>
    public static int TemplateIndex(int levelNumber, int count, int cyclingLevel)
    {
        // With 10 templates and cyclingLevel 4, level 9 plays 9, level 10 plays 4 + 6 % 6 = 4 and
        // level 13 plays 4 + 9 % 6 = 7. cyclingLevel must be below count, or the remainder has no
        // range to work on.
        int i = levelNumber < 0 ? 0 : levelNumber;
        if (i >= count) i = cyclingLevel + (i - cyclingLevel) % (count - cyclingLevel);
        return i;
    }

    // ---------------- load ----------------

    /// <summary>Loads a level behind the fade; it goes on by itself.</summary>
    public async Task LoadLevel(int n)
    {
        Clock.Scale = 1f;
        Clock.FixedDelta = Clock.DefaultFixedDelta;
        cUI.DoFadeOut.Execute(1f);
        await Wait.Seconds(1f, SceneObject.DestroyToken);

        // Reset: everything of the old level ends here, its spawning and continue steps included.
        _level.Cancel();
        _level = new CancellationTokenSource();
        var token = _level.Token;
        _playStarted = false;
        _firstMovementDone = false;
        _failed = false;
        levelCompleted = false;
        activePaintDecals.Clear();
        Pools.DespawnAll();
        progressDisposables.Clear();
        levelDisposables.Clear();
        playerMovement = humansMovement = bulletSpawn = weaponTimer = null;
        bullets.Clear();
        enemyBullets.Clear();
        Array.Clear(humans);
        contract.Player.Value = null;
        contract.PlayerMoved.Value = false;
        playerTarget = null;
        priorityTargets.Clear();
        totalHumanNumber = 0;
        contract.PaintedHumanNumber.Value = 0;
        paintedHumanNumber = 0;
        contract.LevelReward.Value = 0f;
        contract.LevelProgress.Value = 0f;
        barrelsNumber = 0;
        Array.Clear(barrels);

        var game = dataManager.Game;
        game.PreviousLevel.Value = game.Level.Value;
        game.Level.Value = n;

        if (contract.Level.Value.IsAlive())
        {
            SceneObject.Destroy(contract.Level.Value.SceneObject);
            await Wait.NextFrame(token);
        }

        if (game.Level.Value > game.PreviousLevel.Value) game.CanSpawnLootbox.Value = true;

        var core = configManager.Core;
        var schemes = core.ColorConfigs.ToList();
        if (contract.ColorConfig.Value != null) schemes.Remove(contract.ColorConfig.Value);
        var scheme = schemes.RandomElement()!;
        contract.ColorConfig.Value = scheme;
        UpdateColorScheme(scheme);
        RenderSettings.Fog = true;
        RenderSettings.FogStart = core.MenuFogStart;
        RenderSettings.FogEnd = core.MenuFogEnd;
        if (light.IsAlive()) light.Shadows = LightShadows.None;

        int index = TemplateIndex(n, core.Levels.Count, core.CyclingLevel);
        var levelObject = SceneObject.Instantiate(core.Levels[index], Transform);
        var level = levelObject.GetComponent<Level>()
            ?? throw new InvalidOperationException($"The level template '{core.Levels[index].Path}' has no Level on its root.");
        level.Init();
        // The crowd walks on the level's grid: the one it was built with, or one surveyed from its ground and walls.
        Navigation.Current.Grid = levelObject.GetComponent<LevelWalkableGrid>()?.Grid ?? NavGrid.Build(levelObject);

        bonusLevel = levelObject.GetComponent<BonusLevel>();
        isBonusLevel = bonusLevel != null;
        contract.IsBonusLevel.Value = isBonusLevel;
        presentSpawnPoint = levelObject.GetComponentsInChildren<PresentSpawnPoint>().FirstOrDefault();
        contract.Level.Value = level;
        if (bonusLevel?.Gun is { } bonusGun && bonusGun.Transform.Parent is { } gunParent) gunParent.SceneObject.SetActive(false);

        foreach (var bomb in levelObject.GetComponentsInChildren<Bomb>())
        {
            if (barrelsNumber >= MaxBarrels) break;
            barrels[barrelsNumber++] = bomb;
        }

        levelDisposables.Add(skinsManager.CurrentClothes.Where(c => c != null).Subscribe(c => SpawnPlayer(level, c)));

        if (isBonusLevel) SubscribeBonusInput();
        else levelDisposables.Add(inputManager.CurrentDynamicJoystickInput.Subscribe(v => moveDirection = new Vector3(v.X, 0f, v.Y)));

        levelDisposables.Add(contract.HumanPainted.Subscribe(OnHumanPainted));
        levelDisposables.Add(contract.StartGameplay.Subscribe(_ => StartOfPlay(token).Forget()));
        // The first movement counts only once the start of play has finished; a finger already down then
        // is taken at that moment (see the end of StartOfPlay).
        levelDisposables.Add(inputManager.CurrentDynamicJoystickInput
            .Where(v => _playStarted && !_firstMovementDone && v.Length() > 0.1f)
            .Take(1)
            .Subscribe(_ => FirstMovement()));

        player?.UpdateDanceAnimation();

        levelDisposables.Add(contract.OnHumanRagdollDespawn.Subscribe(PlayDieFx));
        levelDisposables.Add(contract.SpawnGrenade.Subscribe(SpawnGrenade));

        CheckLootboxes();

        if (!game.PrivacyPolicyAccepted.Value) OpenWindow<CUIPrivacyPolicy>();

        cUI.DoFadeIn.Execute(1f);
        await Wait.Seconds(1f, token);
        ProgressionAnalytics.AddProgressionEvent(ProgressionStatus.Start, ProgressionName(n));
    }

    /// <summary>
    /// Runs at load and again on each change of clothes. The old player goes first, and the new one
    /// hangs under the level, so it is destroyed along with it.
    /// </summary>
    private void SpawnPlayer(Level level, Configs.ClothesConfig clothes)
    {
        if (player.IsAlive()) SceneObject.Destroy(player.SceneObject);
        var template = clothes.PlayerPrefab ?? throw new InvalidOperationException("The selected clothes have no player template.");
        var obj = SceneObject.Instantiate(template, level.PlayerSpawnPoint.Position, template.Prototype.Transform.Rotation, level.Transform);
        var p = obj.GetComponent<Player>() ?? throw new InvalidOperationException($"The player template '{template.Path}' has no Player on its root.");
        player = p;
        // Stays inactive until FirstMovement switches it on.
        p.IsActive = false;
        p.Init(contract, dataManager, configManager, skinsManager, vibrationsManager);
        // Published only after Init, so listeners never receive a player that has not been set up.
        contract.Player.Value = p;
        if (p.RingFX.IsAlive()) p.RingFX.SetActive(false);

        if (fakePlayerShadow.IsAlive()) SceneObject.Destroy(fakePlayerShadow);
        fakePlayerShadow = null;
        if (configManager.Core.FakePlayerShadowPrefab is { } shadow)
            fakePlayerShadow = SceneObject.Instantiate(shadow, p.Transform.Position + new Vector3(0f, 1.3f, -0.1f), shadow.Prototype.Transform.Rotation, level.Transform);
    }

    /// <summary>
    /// Adds the human's reward and count on all levels, but a bonus level skips the progress
    /// update, so painting humans does not bring on the win from here.
    /// </summary>
    private void OnHumanPainted(float reward)
    {
        contract.LevelReward.Value += reward;
        paintedHumanNumber += 1;
        contract.PaintedHumanNumber.Value = paintedHumanNumber;
        if (!isBonusLevel) UpdateLevelProgress();
    }

    // ---------------- start of play ----------------

    private async Task StartOfPlay(CancellationToken token)
    {
        var level = contract.Level.Value!;
        // A level counts as a boss level when its own list holds big humans; big humans spawned by
        // a crowd point do not make it one.
        isBossLevel = level.BigHumans.Count > 0;
        contract.IsBossLevel.Value = isBossLevel;

        cUI.DoFadeOut.Execute(1f);
        await Wait.Seconds(1f, token);

        var core = configManager.Core;
        if (presentSpawnPoint.IsAlive() && core.PresentPrefab is { } present)
        {
            // Takes the point's X and Z but sets the height to 0, so the present lies at ground
            // level whatever height the point has.
            var at = presentSpawnPoint.Transform.Position;
            SceneObject.Instantiate(present, new Vector3(at.X, 0f, at.Z), present.Prototype.Transform.Rotation, level.Transform);
        }

        foreach (var point in level.HumanSpawnPoints)
        {
            // Not awaited: the points start 0.1 s apart and then spawn side by side. A point with
            // 30 humans needs about 3 s, so totalHumanNumber can still be growing when play
            // begins.
            SpawnHumans(point, token).Forget();
            await Wait.Seconds(0.1f, token);
        }

        var shop = configManager.Shop;
        var upgradesConfig = configManager.Upgrades;
        var upgrades = dataManager.Upgrades;
        // With a human reward of 5, a coefficient of 0.5 and an upgrade level of 4, each human
        // pays 5 + 0.5 × 4 = 7.
        float reward = shop.HumanReward + upgradesConfig.MoneyBoostCoef * upgrades.MoneyBoost.Value;
        float hitBoost = upgradesConfig.BulletPowerCoef * upgrades.BulletPower.Value;
        // Armed humans are part of the level object rather than spawned. They join the same array
        // as the crowd, so the win needs them painted too, and they are also listed as priority
        // targets.
        foreach (var gunHuman in level.GunHumans)
        {
            gunHuman.Init(core, contract, reward, false, true);
            gunHuman.MoveTarget = player!.Transform;
            gunHuman.BulletHitBoost = hitBoost;
            AddHuman(gunHuman);
            priorityTargets.Add(gunHuman);
        }
        foreach (var grenadeHuman in level.GrenadeHumans)
        {
            grenadeHuman.Init(core, contract, reward, false, true);
            grenadeHuman.MoveTarget = player!.Transform;
            grenadeHuman.BulletHitBoost = hitBoost;
            AddHuman(grenadeHuman);
            priorityTargets.Add(grenadeHuman);
        }

        if (player!.RingFX.IsAlive()) player.RingFX.SetActive(true);
        // The fake shadow goes in the same step that turns the light's soft shadows on, while the
        // screen is still dark, so the player is not seen with two.
        if (fakePlayerShadow.IsAlive()) SceneObject.Destroy(fakePlayerShadow);
        fakePlayerShadow = null;
        RenderSettings.FogStart = core.GameplayFogStart;
        RenderSettings.FogEnd = core.GameplayFogEnd;
        if (light.IsAlive()) light.Shadows = LightShadows.Soft;

        // Boss is tested before bonus, so a level that is both starts as a boss level. Only the
        // ordinary case starts the player's movement here.
        if (isBossLevel) StartBossLevel();
        else if (isBonusLevel) InitBonusLevel();
        else levelDisposables.Add(playerMovement = Observable.EveryUpdate().Subscribe(_ => PlayerMovement()));

        cUI.DoFadeIn.Execute(1f);
        await Wait.Seconds(1f, token);

        // Set after the fade-in because the joystick subscription made in LoadLevel lets nothing
        // through before it.
        _playStarted = true;
        // A finger that has been on the joystick through the fade moves the player now.
        if (!isBonusLevel && inputManager.CurrentDynamicJoystickInput.Value.Length() > 0.1f) FirstMovement();
    }

    /// <summary>Spawns a spawn point's crowd, 0.1 s apart; the level's token ends it at the next load.</summary>
    private async Task SpawnHumans(HumanSpawnPoint point, CancellationToken token)
    {
        var config = point.BotConfig;
        int n = Rand.Range(config.MinSpawnNumber, config.MaxSpawnNumber);
        var core = configManager.Core;
        var level = contract.Level.Value!;
        for (int i = 0; i < n; i++)
        {
            // Stops the spawning before a human is put into a level that a newer load has already
            // replaced.
            token.ThrowIfCancellationRequested();
            var u = Rand.InsideUnitCircle;
            float r = point.SpawnRadius;
            // Spreads the humans over a flat disc: with u = (0.5, -0.2) and a radius of 4, the
            // human stands 2 along X and -0.8 along Z from the point.
            var position = point.Transform.Position + new Vector3(u.X * r, 0f, u.Y * r);
            Template? template;
            float reward;
            if (point.SpawnBigHumans)
            {
                template = core.BigHumanPrefab;
                // Big humans pay their own fixed reward, without the money boost that the normal
                // crowd gets below.
                reward = configManager.Shop.BigHumanReward;
            }
            else
            {
                template = humanPrefab;
                reward = configManager.Shop.HumanReward + configManager.Upgrades.MoneyBoostCoef * dataManager.Upgrades.MoneyBoost.Value;
            }
            if (template == null) throw new InvalidOperationException("No crowd human template is configured.");
            var human = Pools.Spawn<MAHuman>(template, position, Quaternion.Identity, level.Transform);
            // Humans come from a pool, so the navigation agent is set to the new position together
            // with the object.
            human.NavMeshAgent.Warp(position);
            human.Init(point.BotConfig, contract, configManager, reward, point.SpawnBigHumans, true);
            human.MoveTarget = player.IsAlive() ? player.Transform : null;
            human.BulletHitBoost = configManager.Upgrades.BulletPowerCoef * dataManager.Upgrades.BulletPower.Value;
            AddHuman(human);
            await Wait.Seconds(0.1f, token);
        }
    }

    /// <summary>
    /// Fills the array without gaps in joining order: entries 0 to totalHumanNumber - 1 are in use,
    /// and the loops over humans rely on that. The count is also the divisor of the progress. The
    /// 300th human still fits; the next one throws, which ends the spawning that added it.
    /// </summary>
    private void AddHuman(IHuman human)
    {
        if (totalHumanNumber >= MaxHumans) throw new InvalidOperationException($"A level holds at most {MaxHumans} humans.");
        humans[totalHumanNumber++] = human;
    }

    // ---------------- first movement ----------------

    private void FirstMovement()
    {
        // Reached from the joystick subscription and from the end of StartOfPlay; the flag lets
        // only the first call of a level through, otherwise bullets would be moved twice a frame.
        if (_firstMovementDone || !player.IsAlive()) return;
        _firstMovementDone = true;
        UpdateHumansTarget();
        contract.PlayerMoved.Value = true;
        player.IsActive = true;
        if (isBonusLevel) StartBonusLevel();

        levelDisposables.Add(Observable.EveryUpdate().Subscribe(_ => BulletsMovement()));
        levelDisposables.Add(Observable.EveryUpdate().Subscribe(_ => EnemyBulletsMovement()));
        StartSteering();

        var level = contract.Level.Value!;
        foreach (var gunHuman in level.GunHumans)
        {
            // A fire speed of 2 gives one shot every 0.5 s; the speed is read once here, so a
            // later change does not alter the timer.
            var weapon = gunHuman.Weapon;
            // Tied to the gun human's own object: it fires until that object is destroyed, past a fail.
            Observable.Interval(TimeSpan.FromSeconds(1f / weapon.FireSpeed), LifetimeExtensions.GameTime)
                .Subscribe(gunHuman, (_, g) => SpawnEnemyBullets(g))
                .AddTo(gunHuman);
        }

        if (!isBossLevel && !isBonusLevel) SubscribeFire();
    }

    // The fire set-up follows every weapon the player gets.
    private void SubscribeFire() =>
        levelDisposables.Add(player!.Weapon.Where(w => w != null).Subscribe(w => StartFire(w!)));

    /// <summary>
    /// Used at the first movement and again at a continue. The old tick is disposed first, so just
    /// one runs, five times a second.
    /// </summary>
    private void StartSteering()
    {
        humansMovement?.Dispose();
        levelDisposables.Add(humansMovement = Observable.Interval(TimeSpan.FromSeconds(0.2), LifetimeExtensions.GameTime)
            .Subscribe(_ => HumansMovement()));
    }

    /// <summary>One frame of the player's movement, and the fall check.</summary>
    private void PlayerMovement()
    {
        if (!player.IsAlive()) return;
        if (!player.IsRagdoll) player.Move(moveDirection, playerTarget!);
        if (!levelCompleted && HasFallen(player.RagdollTransform.Position))
        {
            if (player.RingFX.IsAlive()) player.RingFX.SetActive(false);
            LevelFail();
        }
    }

    /// <summary>
    /// Off the level: the ragdoll root below the ground's top with no ground under it. Ground blocks reach down
    /// past the water, so a root below the top where a block stands is a passing glitch of the pose, not a fall.
    /// </summary>
    public static bool HasFallen(Vector3 root) =>
        root.Y < -0.1f && !Physics.Raycast(new Vector3(root.X, GroundProbeHeight, root.Z), Vec3.Down, GroundProbeHeight + GroundProbeDepth, LevelGroundMask);

    // The ground probe looks from well above any ground top down to below the water.
    private const float GroundProbeHeight = 5f;
    private const float GroundProbeDepth = 3f;
    private static int LevelGroundMask => Layers.GetMask("Ground");

    // ---------------- progress and win ----------------

    /// <summary>The progress count; the win sequence once every human is painted; the arrow over the last few.</summary>
    private void UpdateLevelProgress()
    {
        // The cast keeps the fraction: 30 painted of 120 gives 0.25, where whole numbers would
        // give 0.
        contract.LevelProgress.Value = (float)paintedHumanNumber / totalHumanNumber;
        if (paintedHumanNumber == totalHumanNumber)
        {
            WinSequence();
            return;
        }
        // No arrow while the boss still has health.
        if (isBossLevel && bigHuman.IsAlive() && bigHuman.ReactiveHealth.Value > 0) return;

        int remaining = totalHumanNumber - paintedHumanNumber;
        var core = configManager.Core;
        // With ArrowHumansNumber at 5 and 50 humans, the arrow appears from the 45th painted human
        // on.
        if (remaining < 1 || remaining > core.ArrowHumansNumber || !player.IsAlive()) return;
        // An arrow destroyed with an earlier player or by a win counts as none.
        if (!targetArrow.IsAlive() && core.ArrowPrefab is { } arrowTemplate)
        {
            // Made as a child of the player, so a change of clothes destroys it with the old
            // player.
            targetArrow = SceneObject.Instantiate<TargetArrow>(arrowTemplate, player.Transform);
            targetArrow.Init(core);
        }
        if (!targetArrow.IsAlive()) return;
        IHuman? target = null;
        float best = float.MaxValue;
        var p = player.Transform.Position;
        for (int i = totalHumanNumber - 1; i >= 0; i--)
        {
            var h = humans[i];
            if (h == null || h.IsPainted || h.IsDead) continue;
            // Squared distances order the same way as real ones, so the nearest human is found
            // without a root.
            float d = Vector3.DistanceSquared(h.Transform.Position, p);
            if (d < best)
            {
                best = d;
                target = h;
            }
        }
        if (target != null) targetArrow.SetTarget(target);
    }

    /// <summary>
    /// Two chains run side by side. One turns the player, starts the dance and half a second later
    /// raises LevelCompleted; the other slows time, brings it back after a pause, adds the effect
    /// and at last opens the win window.
    /// </summary>
    private void WinSequence()
    {
        // Set first, because the player's movement goes on during the slow-down and a fall must
        // not fail a level already won.
        levelCompleted = true;
        var core = configManager.Core;
        var owner = SceneObject;
        // The callbacks keep hold of the player that won, even if the field changes meanwhile,
        // which is why the later ones check that it is still alive.
        var p = player!;
        // Every tween of the win targets the manager's object, so a fail cancels them all at once.
        Tweens.To(() => p.Transform.LocalRotation, r => p.Transform.LocalRotation = r, Rotations.Euler(0f, 180f, 0f), 0.25f, owner)
            .OnComplete(() =>
            {
                p.StartDance();
                Tweens.Delay(0.5f, () => contract.LevelCompleted.Execute(), target: owner);
            });
        // Runs on unscaled time: it changes the clock's own scale, and on scaled time it would
        // slow itself down.
        Tweens.Value(1f, core.FinalTimeSpeed, 0.5f, SetTimeSpeed, owner).WithUnscaledTime().OnComplete(() =>
        {
            playerMovement?.Dispose();
            playerMovement = null;
            if (p.IsAlive()) p.Stop();
            progressDisposables.Clear();
            if (targetArrow.IsAlive()) SceneObject.Destroy(targetArrow.SceneObject);
            Tweens.Value(core.FinalTimeSpeed, 1f, 0.5f, SetTimeSpeed, owner).WithUnscaledTime().WithDelay(core.TimeSpeedPauseTime)
                .OnComplete(() =>
                {
                    if (p.IsAlive() && core.PlayerWinFXPrefab is { } fx) SceneObject.Instantiate(fx, p.Transform);
                    // Cancelling the tweens does not reach this timer; it is kept in
                    // progressDisposables so that a fail or a load still stops the win window.
                    progressDisposables.Add(Observable.Timer(TimeSpan.FromSeconds(core.WinUIShowPauseTime), LifetimeExtensions.GameTime)
                        .Subscribe(_ =>
                        {
                            OpenWindow<CUIWin>();
                            ProgressionAnalytics.AddProgressionEvent(ProgressionStatus.Complete, ProgressionName(levelNumber));
                            EventAnalytics.ReportProfileNumber("player_level", levelNumber + 1);
                        }));
                });
        });
        soundManager.PlaySound.Execute(SoundType.LevelWin);
    }

    /// <summary>
    /// Shrinks the physics step with the scale, so the number of steps per real second stays the
    /// same: a step of 0.02 at scale 0.2 becomes 0.004.
    /// </summary>
    private static void SetTimeSpeed(float scale)
    {
        Clock.Scale = scale;
        Clock.FixedDelta = Clock.DefaultFixedDelta * scale;
    }

    // ---------------- fail and continue ----------------

    private void LevelFail()
    {
        _failed = true;
        player?.Reset();
        playerMovement?.Dispose();
        humansMovement?.Dispose();
        bulletSpawn?.Dispose();
        playerMovement = humansMovement = bulletSpawn = null;
        progressDisposables.Clear();
        // A fail during the win sequence ends it; its slow motion must not outlive it.
        if (Tweens.Kill(SceneObject) > 0)
        {
            Clock.Scale = 1f;
            Clock.FixedDelta = Clock.DefaultFixedDelta;
        }
        for (int i = totalHumanNumber - 1; i >= 0; i--)
            if (humans[i] is { } h) h.FollowTarget = false;
        soundManager.PlaySound.Execute(SoundType.LevelFail);
        ProgressionAnalytics.AddProgressionEvent(ProgressionStatus.Fail, ProgressionName(levelNumber));
        progressDisposables.Add(Observable.Timer(TimeSpan.FromSeconds(1), LifetimeExtensions.GameTime).Subscribe(_ => OpenWindow<CUIFail>()));
    }

    private async Task ContinueLevelAfterFail()
    {
        if (isBonusLevel || !player.IsAlive()) return;
        _failed = false;
        var token = _level.Token;
        var level = contract.Level.Value!;
        var p = player;
        p.IsDead = false;
        if (skinsManager.CurrentClothes.Value?.PlayerPrefab?.Get<Player>() is { } prefab && prefab.MeshRenderer != null && p.MeshRenderer != null)
            p.MeshRenderer.SharedMaterial = prefab.MeshRenderer.SharedMaterial;
        // What stands at the spawn point now (often what just killed the player there) would end the continue
        // the moment the player is back: a blast ring pushes it away, and the player is protected for a moment.
        p.Protect(ContinueProtection);
        ClearSpawnPoint(level.PlayerSpawnPoint.Position);
        PlaceAtSpawn(p, level);
        if (p.IsRagdoll)
        {
            p.DisableRagdoll();
            await Wait.NextFrame(token);
        }
        PlaceAtSpawn(p, level);

        for (int i = totalHumanNumber - 1; i >= 0; i--)
            if (humans[i] is { IsAwake: true } h) h.FollowTarget = true;

        levelDisposables.Add(playerMovement = Observable.EveryUpdate().Subscribe(_ => PlayerMovement()));
        StartSteering();
        var weapon = p.Weapon.Value ?? playerWeapon;
        if (weapon != null)
        {
            bulletSpawn?.Dispose();
            levelDisposables.Add(bulletSpawn = Observable.Interval(FirePeriod(weapon), LifetimeExtensions.GameTime).Subscribe(_ => SpawnBullets()));
        }

        UpdateLevelProgress();
        EventAnalytics.ReportEvent("ad_revive");
    }

    /// <summary>Seconds a continue protects the player for; humans and the boss nearer the spawn point than the radius are pushed out to it.</summary>
    public const float ContinueProtection = 1.5f;
    public const float ContinueClearRadius = 4f;
    private const float ContinuePushSeconds = 0.3f;

    // The barrel blast's ring sweeps out from the spawn point and pushes the humans and the boss standing in
    // it out to its edge, each straight away from the point where there is ground to stand on.
    private void ClearSpawnPoint(Vector3 spawn)
    {
        var level = contract.Level.Value;
        if (configManager.Core.BarrelExplosionFXPrefab is { } fx && level.IsAlive())
            Pools.Spawn(fx, spawn with { Y = 0f }, null, level.Transform);
        var grid = Navigation.Current.Grid;
        var pushes = new List<(IHuman Human, Vector3 From, Vector3 To)>();
        for (int i = totalHumanNumber - 1; i >= 0; i--)
        {
            if (humans[i] is not { IsPainted: false, IsDead: false, IsFalling: false } h || !CanBePushed(h)) continue;
            var at = h.Transform.Position;
            var away = (at - spawn) with { Y = 0f };
            float d = away.Length();
            if (d >= ContinueClearRadius) continue;
            var to = ClearPoint(spawn, d > 1e-3f ? away / d : Vec3.Forward, grid);
            pushes.Add((h, at, new Vector3(to.X, at.Y, to.Z)));
        }
        if (pushes.Count == 0) return;
        Tweens.Value(0f, 1f, ContinuePushSeconds, k =>
        {
            foreach (var (h, from, to) in pushes)
            {
                if (!CanBePushed(h)) continue;
                var p = Vector3.Lerp(from, to, k);
                h.Transform.Position = p;
                h.NavMeshAgent.Warp(p);
            }
        }, SceneObject).WithEase(Ease.OutCubic);
    }

    // Standing and in the level: a limp body stays where it lies, a boss in the middle of a leap lands first.
    private static bool CanBePushed(IHuman h) =>
        h is Component c && c.IsAlive() && c.SceneObject.ActiveInHierarchy
        && h is not MAHuman { IsRagdoll: true } && h is not BigHuman { IsRagdoll: true } && h is not BigHuman { IsBusy: true };

    // Of sixteen headings, the one nearest the wanted direction whose point at the clearing radius can be walked on.
    private static Vector3 ClearPoint(Vector3 spawn, Vector3 direction, NavGrid? grid)
    {
        var best = spawn + direction * ContinueClearRadius;
        if (grid == null || grid.IsWalkable(best)) return best;
        float bestDot = float.MinValue;
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            var heading = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var point = spawn + heading * ContinueClearRadius;
            float dot = Vector3.Dot(heading, direction);
            if (dot > bestDot && grid.IsWalkable(point))
            {
                bestDot = dot;
                best = point;
            }
        }
        return best;
    }

    // Puts the player back on the spawn point with no speed left from its fall, so it cannot fail again at once.
    private static void PlaceAtSpawn(Player p, Level level)
    {
        p.Transform.Position = level.PlayerSpawnPoint.Position;
        if (p.Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    // ---------------- what follows a load ----------------

    private void CheckLootboxes()
    {
        // Only NextLevel sets the flag, so start-up and ChangeLevel go straight to the
        // interstitial. It is cleared at once, to count for a single load.
        if (checkLootBoxes)
        {
            checkLootBoxes = false;
            // Takes at least 3 lootboxes to open their window; with fewer, the event leads to
            // RateUsCheck, which opens the main window itself.
            if (dataManager.Game.Lootboxes.Value > 2) OpenWindow<CUILootboxes>();
            else contract.RateUsCheck.Execute();
            return;
        }
        ShowInterstitial(OpenWindow<CUIMain>);
    }

    private void ShowInterstitial(Action? callback)
    {
        if (canShowIntersitial)
        {
            // Subscribes before asking for the ad, so that a close raised at once is not missed;
            // Take(1) keeps later ads from running this callback again.
            gameAds.OnIntersitialClosed.Take(1).Subscribe(_ => callback?.Invoke());
            gameAds.ShowInterstitial.Execute();
            return;
        }
        callback?.Invoke();
    }

    /// <summary>
    /// With a first level of 3 and a period of 5, levels 3, 8 and 13 pass, counted from 0. A period
    /// of 0 or less leaves only the first level, and the p &gt; 0 test also keeps the remainder
    /// from dividing by zero.
    /// </summary>
    private void RateUsCheck()
    {
        var core = configManager.Core;
        int f = core.RateUsFirstLevel, p = core.RateUsShowPeriod;
        bool passes = levelNumber == f || (p > 0 && levelNumber > f && (levelNumber - f) % p == 0);
        if (passes)
        {
            OpenWindow<CUIMain>();
            ShowRateUs(false);
        }
        else ShowInterstitial(OpenWindow<CUIMain>);
    }

    /// <summary>
    /// Without forceShow, the window stays shut once RateUsOpened is set.
    /// </summary>
    private void ShowRateUs(bool forceShow)
    {
        if (forceShow || !dataManager.Game.RateUsOpened.Value) OpenWindow<CUIRateUs>();
    }

    // Windows are resolved at once: a window that is not there is not opened.
    private static void OpenWindow<T>() where T : WindowContract<T>, new() => UIManagerX.Windows.Resolve<T>()?.Open.Execute();

    // ---------------- level changes ----------------

    private void ChangeLevel(int delta)
    {
        // The field changes at once, while the saved level follows only after the fade-out. A
        // negative result is not held at 0 here; TemplateIndex plays the first template for it.
        levelNumber += delta;
        LoadLevel(levelNumber).Forget();
    }

    private void NextLevel()
    {
        // Has to be set before the load, whose CheckLootboxes reads it to choose between the
        // lootbox path and the interstitial.
        checkLootBoxes = true;
        levelNumber += 1;
        LoadLevel(levelNumber).Forget();
    }
}
