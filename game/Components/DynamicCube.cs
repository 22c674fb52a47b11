using Engine;
using Quorvel.Glimmoth.Managers;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// A loose physics cube: pellets push it, player pellets and barrel blasts paint it, and a painted cube that
/// hits a human hard enough knocks that human down. A painted cube vanishes after a delay.
/// </summary>
public class DynamicCube : Component, ICollisionHandler
{
    private RigidBody rigidbody = null!;
    private MeshRenderer meshRenderer = null!;
    private CConfig? configManager;
    private CGameplay? gameplayManager;

    public RigidBody Rigidbody => rigidbody;
    public bool IsPainted { get; set; }

    /// <summary>Sets the designer fields when the template is built.</summary>
    public void Setup(RigidBody body, MeshRenderer renderer)
    {
        rigidbody = body;
        meshRenderer = renderer;
    }

    protected override void OnEnable() => ResolveServices().Forget();

    private async Task ResolveServices()
    {
        var token = SceneObject.DestroyToken;
        configManager = await App.Common.WhenRegistered<CConfig>(token);
        gameplayManager = await App.Common.WhenRegistered<CGameplay>(token);
    }

    public void OnCollisionEnter(in Collision collision)
    {
        if (IsPainted) return;
        bool player = collision.CompareTag(App.Consts.BULLET_TAG);
        if (!player && !collision.CompareTag(App.Consts.ENEMY_BULLET_TAG)) return;
        if (collision.SceneObject.GetComponent<Bullet>() is not { } bullet) return;
        rigidbody.ApplyImpulseAtPoint(bullet.Direction * 2f, collision.Point);
        if (player) SetPainted();
    }

    /// <summary>Paints the cube (once) and removes it after the configured delay, with the vanish effect.</summary>
    public void SetPainted()
    {
        if (IsPainted) return;
        IsPainted = true;
        if (configManager == null) return;
        meshRenderer.SharedMaterial = configManager.Material.PaintedBotMaterial;
        ComponentTimers.After(configManager.Core.CubeDespawnTime, () =>
        {
            gameplayManager?.OnHumanRagdollDespawn.Execute(Transform.Position);
            SceneObject.Destroy(SceneObject);
        }).AddTo(this);
    }
}
