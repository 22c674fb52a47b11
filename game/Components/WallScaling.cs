using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Quorvel.Glimmoth.Components;

/// <summary>
/// A wall that grows once, over <see cref="Time"/>, to the width <see cref="Scale"/> (its local x scale) toward
/// world right, its other edge staying where it is. The wall's mesh is a unit wide, so its x scale is its width.
/// </summary>
public class WallScaling : Component
{
    private float time;
    private float scale;

    [NonSerialized] private Vector3 defaultScale;
    [NonSerialized] private bool started;

    public float Time => time;
    public float Scale => scale;
    /// <summary>The local scale the wall had when first enabled.</summary>
    public Vector3 DefaultScale => defaultScale;

    /// <summary>Sets the designer fields when a trap template is built.</summary>
    public void Setup(float time, float scale)
    {
        this.time = time;
        this.scale = scale;
    }

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        defaultScale = Transform.LocalScale;
        Tweens.Value(defaultScale.X, scale, time, DoScale, Transform).WithEase(Ease.InOutSine);
    }

    private void DoScale(float value) => ScaleAround(value);

    // Grows by half the change on each side of the centre, so the centre moves by that half toward world right.
    private void ScaleAround(float value)
    {
        var t = Transform;
        t.Position += Vec3.Right * ((value - t.LocalScale.X) * 0.5f);
        t.LocalScale = new Vector3(value, defaultScale.Y, defaultScale.Z);
    }
}
