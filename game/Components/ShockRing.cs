using System.Numerics;
using Engine;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// A flat ring that sweeps out from the centre and fades, for blasts: it plays each time its object is
/// activated. It takes its colour from an emitter beside it when asked, so it follows the paint colour.
/// </summary>
public class ShockRing : Component
{
    public MeshRenderer Renderer = null!;
    /// <summary>Radius at the end of the sweep (the ring mesh has radius 1).</summary>
    public float Radius = 4f;
    public float StartRadius = 0.3f;
    public float Duration = 0.4f;
    public float StartAlpha = 0.9f;
    public Color Color = Color.White;
    /// <summary>Take the colour of the first particle emitter on this object or its parent.</summary>
    public bool FollowEmitterColor = true;

    [NonSerialized] private float _time;
    [NonSerialized] private MaterialPropertyBlock? _block;

    protected override void OnEnable()
    {
        _time = 0f;
        _block ??= new MaterialPropertyBlock();
        Renderer.SetPropertyBlock(_block);
        Apply(0f);
    }

    protected override void OnUpdate()
    {
        _time += Clock.Delta;
        Apply(Maths.Clamp01(_time / MathF.Max(Duration, 1e-3f)));
    }

    private void Apply(float t)
    {
        float eased = 1f - (1f - t) * (1f - t) * (1f - t);
        Renderer.Transform.LocalScale = new Vector3(Maths.Lerp(StartRadius, Radius, eased), 1f, Maths.Lerp(StartRadius, Radius, eased));
        var c = Color;
        if (FollowEmitterColor && (GetComponent<ParticleEmitter>() ?? GetComponentInParent<ParticleEmitter>()) is { } e) c = e.StartColor;
        _block!.SetColor(ShaderProperties.Color, c.WithAlpha(StartAlpha * (1f - t)));
        Renderer.Enabled = t < 1f;
    }
}
