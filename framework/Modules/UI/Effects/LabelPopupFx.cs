using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Zanthope.Common.Modules.UI;

/// <summary>Pops a label in when it is enabled, holds it, pops it out and deactivates it.</summary>
public sealed class LabelPopupFx : Component
{
    public float animationTime = 0.5f;
    public float showDuration = 1f;
    public float startScale = 0.3f;

    protected override void OnEnable()
    {
        var t = Transform;
        // A label shown again while still popping restarts from the beginning.
        Tweens.Kill(t);
        t.LocalScale = new Vector3(startScale);
        t.TweenScale(1f, animationTime).WithEase(Ease.OutBack).OnComplete(() =>
            Tweens.Delay(showDuration, () =>
                t.TweenScale(0f, animationTime).WithEase(Ease.InBack).OnComplete(() =>
                {
                    if (t.IsAlive()) t.SceneObject.SetActive(false);
                }), target: t));
    }
}
