using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Quorvel.Gui;

/// <summary>
/// Pops a controller's elements in: each grows from <see cref="startScale"/> of its scale back to it with an
/// overshoot; all start together, each further element's tween lasting <see cref="delayBetweenElements"/> longer.
/// </summary>
public class GuiPopupTweener : Component
{
    public float animationTime = 0.5f;
    public float delayBetweenElements = 0.2f;
    public float startScale = 0.3f;
    public List<Transform> elements = new();

    /// <summary>Raised once per element when its tween completes.</summary>
    public event Action? EffectEnded;

    [NonSerialized] private float _time;

    public void StartOpenTween()
    {
        // Finishing the running tweens first restores every target scale, so scales never shrink over calls.
        CancelTween();
        _time = animationTime;
        foreach (var element in elements)
        {
            if (!element.IsAlive() || !element.SceneObject.ActiveInHierarchy) continue;
            var target = element;
            Vector3 final = target.LocalScale;
            target.LocalScale = final * startScale;
            target.TweenScale(final, _time).WithEase(Ease.OutBack).OnComplete(() =>
            {
                if (target.IsAlive()) target.LocalScale = final;
                EffectEnded?.Invoke();
            });
            _time += delayBetweenElements;
        }
    }

    /// <summary>Completes every running tween of the listed elements at once.</summary>
    public void CancelTween()
    {
        foreach (var element in elements)
            if (element.IsAlive()) Tweens.Kill(element, complete: true);
    }
}
