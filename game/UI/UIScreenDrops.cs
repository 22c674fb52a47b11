using Engine;
using Engine.Tweening;
using Engine.UI;
using Quorvel.Glimmoth.Configs;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// A full-screen splash of paint drops that a barrel explosion throws on the screen: it fades in for 0.3 s,
/// stays until 1 s after its start, fades out by 2 s and goes back to its pool, all in real time so the win
/// sequence's slow motion does not hold it. A despawn from outside (a level load) kills its tweens, so the
/// fade-out never despawns a later spawn of the same copy.
/// </summary>
public class UIScreenDrops : Component, IPooledComponent
{
    private List<UiImage> drops = new();
    private UiGroup canvasGroup = null!;

    /// <summary>Assigns the drop images (in their fixed order) and the fading group when the template is built.</summary>
    public void Setup(IEnumerable<UiImage> dropImages, UiGroup group)
    {
        drops = dropImages.ToList();
        canvasGroup = group;
    }

    public IReadOnlyList<UiImage> Drops => drops;
    public UiGroup CanvasGroup => canvasGroup;

    /// <summary>Starts the splash with the level's colour scheme; called right after the splash is spawned.</summary>
    public void Init(ColorConfig colorConfig)
    {
        var group = canvasGroup;
        group.Alpha = 0f;
        var sprites = colorConfig.ScreenDrops.Sprites;
        for (int i = 0; i < drops.Count; i++) drops[i].Sprite = sprites[i];
        Tweens.Fade(() => group.Alpha, a => group.Alpha = a, 1f, 0.3f, SceneObject).WithUnscaledTime();
        Tweens.Fade(() => group.Alpha, a => group.Alpha = a, 0f, 1f, SceneObject).WithDelay(1f).WithUnscaledTime()
            .OnComplete(() => Pools.Despawn(SceneObject));
    }

    void IPooledComponent.OnDespawned() => Tweens.Kill(SceneObject);
}
