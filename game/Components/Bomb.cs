using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Quorvel.Glimmoth.Managers;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// An explosive barrel placed in a level. Player pellets squash it; the pellet that takes its last health
/// sets it off: it paints and throws every human around it (crowd and armed, through <see cref="IBombable"/>),
/// pushes and paints the cubes, and tells the gameplay manager, which shows the blast. The player's gun may
/// choose it as a target until it goes off.
/// </summary>
public class Bomb : Component, IPlayerTarget, ICollisionHandler
{
    /// <summary>Humans are painted one per physics step, cubes at most this many per step.</summary>
    public const int CubesPerStep = 11;

    private static readonly int ExplosionMask = Layers.GetMask("Humans", "PaintedHumans", "Enemies", "DynamicObstacles");

    private int health = 4;
    private float explosionRadius = 4f;
    private float explosionPower = 400f;
    private float playerTargetDistance = 2f;
    private bool showArrows = true;

    private CGameplay? gameplayManager;
    private CConfig? configManager;
    private CData? dataManager;
    private Vector3 defaultScale;
    private SceneObject? hintArrows;
    private MeshRenderer? meshRenderer;
    [NonSerialized] private Routine? humansRoutine;
    [NonSerialized] private Routine? cubesRoutine;

    /// <summary>Bullets still needed to set it off (below 0 once it has gone off and was hit again).</summary>
    public int Health => health;
    public float ExplosionRadius => explosionRadius;
    public float ExplosionPower => explosionPower;
    /// <summary>A barrel nearer the player than this wins the player's target choice.</summary>
    public float PlayerTargetDistance => playerTargetDistance;
    public bool ShowArrows => showArrows;

    public bool CanBeTarget { get; set; } = true;
    public int TargetPriority { get; set; }

    /// <summary>Sets the designer fields when a barrel is placed in a level template.</summary>
    public void Setup(int health = 4, float explosionRadius = 4f, float explosionPower = 400f, float playerTargetDistance = 2f, bool showArrows = true)
    {
        this.health = health;
        this.explosionRadius = explosionRadius;
        this.explosionPower = explosionPower;
        this.playerTargetDistance = playerTargetDistance;
        this.showArrows = showArrows;
    }

    protected override void OnEnable() => SetUp().Forget();

    private async Task SetUp()
    {
        defaultScale = Transform.LocalScale;
        var token = SceneObject.DestroyToken;
        configManager = await App.Common.WhenRegistered<CConfig>(token);
        dataManager = await App.Common.WhenRegistered<CData>(token);
        gameplayManager = await App.Common.WhenRegistered<CGameplay>(token);
        if (!IsActiveAndEnabled) return;
        if (showArrows && configManager.Core.HintArrowsPrefab is { } arrows && hintArrows == null)
            hintArrows = SceneObject.Instantiate(arrows, Transform.Position, Quaternion.Identity, Transform.Parent);
        meshRenderer = GetComponent<MeshRenderer>();
    }

    protected override void OnDisable()
    {
        if (hintArrows.IsAlive()) SceneObject.Destroy(hintArrows);
        hintArrows = null;
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (!collision.CompareTag(App.Consts.BULLET_TAG)) return;
        health--;
        Squash();
        if (health == 0) Explode();
    }

    // Wider and lower for a moment, then back: each axis punches out and back once.
    private void Squash()
    {
        var t = Transform;
        t.KillTweens();
        t.LocalScale = defaultScale;
        t.TweenScaleX(defaultScale.X * 1.1f, 0.2f).WithEase(Ease.Punch).WithLoops(2, LoopMode.Yoyo);
        t.TweenScaleZ(defaultScale.Z * 1.1f, 0.2f).WithEase(Ease.Punch).WithLoops(2, LoopMode.Yoyo);
        t.TweenScaleY(defaultScale.Y * 0.9f, 0.2f).WithEase(Ease.Punch).WithLoops(2, LoopMode.Yoyo);
    }

    /// <summary>
    /// Goes off: collects what stands around it, then paints the humans one per physics step and the cubes a
    /// batch per step. The barrel is hidden and no target at once, and goes away once both have been reached,
    /// and not before a second has passed, however many there are.
    /// </summary>
    public void Explode()
    {
        CanBeTarget = false;
        Vector3 p = Transform.Position;
        float force = explosionPower;
        if (configManager != null && dataManager != null)
            force += configManager.Upgrades.BarrelExplosionPowerCoef * dataManager.Upgrades.BarrelExplosionPower.Value;

        var humans = new List<IBombable>();
        var cubes = new List<DynamicCube>();
        foreach (var c in Physics.OverlapSphere(p, explosionRadius, ExplosionMask))
        {
            if (!c.IsAlive() || c.IsTrigger) continue;
            var obj = c.SceneObject;
            if (obj.CompareTag(App.Consts.DYNAMIC_CUBE_TAG))
            {
                if (obj.GetComponent<DynamicCube>() is { } cube && !cubes.Contains(cube)) cubes.Add(cube);
            }
            else if (obj.GetComponent<IBombable>() is { } human && !humans.Contains(human)) humans.Add(human);
        }

        humansRoutine = StartRoutine(PaintHumans(humans, force, p));
        cubesRoutine = StartRoutine(PushCubes(cubes, force, p));
        gameplayManager?.BombExploded.Execute(this);
        if (meshRenderer != null) meshRenderer.Enabled = false;
        if (hintArrows.IsAlive()) hintArrows.SetActive(false);
        StartRoutine(RemoveWhenDone());
    }

    private IEnumerator PaintHumans(List<IBombable> humans, float force, Vector3 p)
    {
        foreach (var human in humans)
        {
            if (human is Component c && !c.IsAlive()) continue;
            human.ApplyBombPaint();
            yield return WaitFixedStep.Instance;
            if (human is Component still && !still.IsAlive()) continue;
            human.ApplyBombExplosion(force, p, explosionRadius, 5f);
        }
    }

    private IEnumerator PushCubes(List<DynamicCube> cubes, float force, Vector3 p)
    {
        int pushed = 0;
        foreach (var cube in cubes)
        {
            if (!cube.IsAlive() || cube.IsPainted) continue;
            cube.Rigidbody.ApplyExplosion(0.5f * force, p, explosionRadius, 2.5f);
            cube.SetPainted();
            if (++pushed % CubesPerStep == 0) yield return WaitFixedStep.Instance;
        }
    }

    private IEnumerator RemoveWhenDone()
    {
        yield return new WaitSeconds(1f);
        while (humansRoutine is { IsRunning: true } || cubesRoutine is { IsRunning: true }) yield return null;
        SceneObject.Destroy(SceneObject);
    }
}
