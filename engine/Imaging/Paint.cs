using System.Runtime.CompilerServices;
using System.Numerics;

namespace Engine.Imaging;

/// <summary>The colour a shape is filled with: solid, or a linear or radial gradient (image coordinates, y down).</summary>
public readonly struct Paint
{
    private enum Kind { Solid, Linear, Radial }

    private readonly Kind _kind;
    private readonly Color _a, _b;
    private readonly Vector2 _p0, _p1;
    private readonly float _radius;

    private Paint(Kind kind, Color a, Color b, Vector2 p0, Vector2 p1, float radius)
    {
        _kind = kind;
        _a = a;
        _b = b;
        _p0 = p0;
        _p1 = p1;
        _radius = radius;
    }

    public static Paint Solid(Color c) => new(Kind.Solid, c, c, default, default, 0);

    /// <summary>From colour <paramref name="from"/> at point p0 to <paramref name="to"/> at p1, constant beyond.</summary>
    public static Paint Linear(Vector2 p0, Color from, Vector2 p1, Color to) => new(Kind.Linear, from, to, p0, p1, 0);

    /// <summary>Top-to-bottom gradient between two heights.</summary>
    public static Paint Vertical(float top, Color from, float bottom, Color to) => Linear(new Vector2(0, top), from, new Vector2(0, bottom), to);

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at the radius.</summary>
    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) => new(Kind.Radial, inner, outer, centre, default, radius);

    public static implicit operator Paint(Color c) => Solid(c);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public Color At(Vector2 p)
    {
        switch (_kind)
        {
            case Kind.Solid:
                return _a;
            case Kind.Linear:
            {
                Vector2 d = _p1 - _p0;
                float t = Vector2.Dot(p - _p0, d) / MathF.Max(Vector2.Dot(d, d), 1e-12f);
                return Color.Lerp(_a, _b, t);
            }
            default:
                return Color.Lerp(_a, _b, Vector2.Distance(p, _p0) / MathF.Max(_radius, 1e-6f));
        }
    }
}
