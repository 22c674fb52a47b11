using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Zanthope.Common.Modules.UI;

/// <summary>
/// Pops a window's elements in: each grows from a fraction of its scale back to it with an overshoot; all
/// start together, each further element taking <see cref="delayBetweenElements"/> longer.
/// </summary>
public sealed class UIWindowPopupFx : Component
{
    public float animationTime = 0.5f;
    public float delayBetweenElements = 0.2f;
    public float startScale = 0.3f;
    public List<Transform> elements = new();

    /// <summary>Raised each time an element's pop-in ends (also when it is cut short).</summary>
    public event Action? EffectEnded;

    [NonSerialized] private float _time;

    public void StartFx()
    {
        // Cutting the running entrance short restores every final scale first, so scales never shrink over calls.
        CancelFx();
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

    /// <summary>Ends every element's tweens, letting their completion restore the final scale.</summary>
    public void CancelFx()
    {
        foreach (var element in elements)
            if (element.IsAlive()) Tweens.Kill(element, complete: true);
    }
}
