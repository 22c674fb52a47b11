using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// The game windows' entrance: the chosen elements grow from a fraction of their scale back to it with an
/// overshoot. All start together, each further active element taking <see cref="delayBetweenElements"/> longer
/// (0.5, 0.7, 0.9 s... by default). It runs on real time, so it plays while the gameplay has slowed time.
/// </summary>
public class UIWindowPopupFx : Component
{
    /// <summary>Designer data: duration of the first element's growth, seconds.</summary>
    public float animationTime = 0.5f;
    /// <summary>Designer data: added to the duration for each further element, seconds.</summary>
    public float delayBetweenElements = 0.2f;
    /// <summary>Designer data: the factor an element's scale starts from.</summary>
    public float startScale = 0.3f;
    /// <summary>Designer data: the elements that grow, in order.</summary>
    public List<Transform> elements = new();

    /// <summary>Raised once for each element whose growth ends (also when it is cut short).</summary>
    public event Action? EffectEnded;

    [NonSerialized] private float _time;

    public void StartFx()
    {
        // An element still growing from an earlier start snaps to its full scale first, so elements never end
        // smaller than designed however often the effect restarts.
        CancelFx();
        _time = animationTime;
        foreach (var element in elements)
        {
            if (!element.IsAlive() || !element.SceneObject.ActiveInHierarchy) continue;
            var target = element;
            Vector3 full = target.LocalScale;
            target.LocalScale = full * startScale;
            target.TweenScale(full, _time).WithEase(Ease.OutBack).WithUnscaledTime().OnComplete(() =>
            {
                if (target.IsAlive()) target.LocalScale = full;
                EffectEnded?.Invoke();
            });
            _time += delayBetweenElements;
        }
    }

    /// <summary>Ends the effect at once: every element's tweens complete, leaving it at its full scale.</summary>
    public void CancelFx()
    {
        foreach (var element in elements)
            if (element.IsAlive()) Tweens.Kill(element.SceneObject, complete: true);
    }
}
