using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Quorvel.Glimmoth.Components;

/// <summary>Arrows placed around a barrel that bob toward it, to show it can be shot.</summary>
public class HintArrows : Component
{
    private List<Transform> arrows = new();
    [NonSerialized] private Vector3[]? rest;

    public List<Transform> Arrows => arrows;

    /// <summary>Sets the designer fields when the template is built.</summary>
    public void Setup(IEnumerable<Transform> arrowTransforms) => arrows = arrowTransforms.ToList();

    protected override void OnEnable()
    {
        rest ??= arrows.Select(a => a.LocalPosition).ToArray();
        for (int i = 0; i < arrows.Count; i++)
        {
            var a = arrows[i];
            a.LocalPosition = rest[i];
            // A quarter unit toward the centre and back, without end.
            var to = rest[i] - 0.25f * rest[i].Normalized();
            a.TweenLocalPosition(to, 0.5f).WithEase(Ease.OutSine).WithLoops(-1, LoopMode.Yoyo);
        }
    }

    protected override void OnDisable()
    {
        foreach (var a in arrows)
            if (a.IsAlive()) a.KillTweens();
    }
}
