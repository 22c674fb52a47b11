using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Glimmoth.Components;
using R3;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// The health bar floating over the boss: its fill is the boss's health over the health it had when bound,
/// and the bar goes away at the boss's first health of 0. It keeps upright and facing the same way however
/// the boss turns.
/// </summary>
public class BossUI : Component
{
    private UiImage progressBar = null!;
    private readonly CompositeDisposable lifetimeDisposables = new();
    private int maxHealth;

    /// <summary>Assigns the fill image when the template is built.</summary>
    public void Setup(UiImage bar) => progressBar = bar;

    public UiImage ProgressBar => progressBar;

    /// <summary>Binds the bar to the boss; called once, right after the boss's own set-up.</summary>
    public void Init(BigHuman boss)
    {
        maxHealth = boss.Health;
        lifetimeDisposables.Add(boss.ReactiveHealth.Subscribe(this, static (v, bar) =>
        {
            bar.progressBar.FillAmount = (float)v / bar.maxHealth;
            if (v <= 0) bar.SceneObject.SetActive(false);
        }));
    }

    // Late in the frame, after the boss has turned and its animation has posed it.
    protected override void OnLateUpdate() => Transform.Rotation = Quaternion.Identity;

    protected override void OnDisable() => lifetimeDisposables.Clear();
}
