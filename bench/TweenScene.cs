using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Glimmoth.Bench;

/// <summary>
/// A scene of endlessly running tweens of the kinds the game uses: moves, scales, turns past 360°, plain
/// values on real time and shakes, spread over scene objects.
/// </summary>
public static class TweenScene
{
    public static void Build(int tweens)
    {
        float sink = 0f;
        Vector3 shake = Vector3.Zero;
        for (int i = 0; i < tweens; i++)
        {
            var t = new SceneObject("t" + i).Transform;
            t.Position = new Vector3(i % 30, 0, i / 30);
            switch (i % 5)
            {
                case 0: t.TweenPosition(t.Position + Vec3.Up * 2f, 0.8f).WithLoops(-1, LoopMode.Yoyo); break;
                case 1: t.TweenScale(1.2f, 0.3f).WithEase(Ease.OutSine).WithLoops(-1, LoopMode.Yoyo).WithUnscaledTime(); break;
                case 2: t.TweenRotateBy(new Vector3(0, 0, 1080), 3f).WithEase(Ease.InSine).WithLoops(-1); break;
                case 3: Tweens.Value(0f, 1f, 1.5f, v => sink = v, t).WithLoops(-1, LoopMode.Yoyo).WithUnscaledTime(); break;
                default: Tweens.Shake(() => shake, v => shake = v, 1f, 0.7f, 15, 45f, target: t).WithLoops(-1); break;
            }
        }
        _ = sink;
    }
}
