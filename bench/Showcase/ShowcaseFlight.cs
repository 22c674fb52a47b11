using System.Numerics;
using Engine;

namespace Glimmoth.Showcase;

/// <summary>Flies the showcase's bullet round a loop, so its trail shows.</summary>
internal sealed class ShowcaseFlight : Component
{
    private Vector3 _centre;

    protected override void OnStart() => _centre = Transform.Position - new Vector3(2.5f, 0, 0);

    protected override void OnUpdate()
    {
        float a = Clock.Time * 1.6f;
        Transform.Position = _centre + new Vector3(MathF.Cos(a) * 2.5f, 0, MathF.Sin(a) * 2.5f);
    }
}
