using System.Runtime.CompilerServices;
using System.Numerics;

namespace Engine.Imaging;

/// <summary>
/// A 2D shape described by its signed distance: negative inside, positive outside, in pixels. Coordinates
/// run like an image's: x to the right, y down, (0, 0) the top-left corner. Shapes combine (union,
/// subtraction, intersection), grow or shrink (<see cref="Offset"/>) and move, so icons are built from a few
/// primitives and drawn with smooth, anti-aliased edges at any size.
/// </summary>
public abstract class Shape
{
    /// <summary>Signed distance from the point to the outline (negative inside).</summary>
    public abstract float Distance(Vector2 p);

    /// <summary>A box that holds the shape (drawing only visits pixels near it).</summary>
    public abstract Rect Bounds { get; }

    // ---------------- primitives ----------------

    public static Shape Circle(float cx, float cy, float radius) => new CircleShape(new Vector2(cx, cy), radius);

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(new Vector2(cx, cy), new Vector2(rx, ry));

    /// <summary>A rectangle with rounded corners (radius clamped to half the shorter side).</summary>
    public static Shape RoundedRect(float x, float y, float width, float height, float radius) =>
        new RoundedRectShape(new Vector2(x + width * 0.5f, y + height * 0.5f), new Vector2(width * 0.5f, height * 0.5f),
            MathF.Min(MathF.Max(0f, radius), MathF.Min(width, height) * 0.5f));

    public static Shape Rectangle(float x, float y, float width, float height) => RoundedRect(x, y, width, height, 0f);

    /// <summary>A band around a circle of the given radius.</summary>
    public static Shape Ring(float cx, float cy, float radius, float thickness) => Circle(cx, cy, radius).Outline(thickness);

    /// <summary>A closed polygon (any winding, simple or not: the even-odd rule decides inside).</summary>
    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>A star with <paramref name="points"/> tips; the first tip points up, turned by <paramref name="rotation"/> degrees.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = 0f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (rotation - 90f + i * 180f / points) * Maths.Deg2Rad;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(pts);
    }

    /// <summary>A regular polygon with a corner pointing up, turned by <paramref name="rotation"/> degrees.</summary>
    public static Shape RegularPolygon(float cx, float cy, float radius, int sides, float rotation = 0f)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (rotation - 90f + i * 360f / sides) * Maths.Deg2Rad;
            pts[i] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
        }
        return Polygon(pts);
    }

    /// <summary>A straight stroke with round ends.</summary>
    public static Shape Segment(Vector2 a, Vector2 b, float width) => new PolylineShape([a, b], width * 0.5f);

    /// <summary>Connected strokes with round joins and ends.</summary>
    public static Shape Polyline(float width, params Vector2[] points) => new PolylineShape(points, width * 0.5f);

    /// <summary>A stroked circular arc with round ends: from <paramref name="start"/> degrees (0 = right, growing clockwise on screen) over <paramref name="sweep"/> degrees.</summary>
    public static Shape Arc(float cx, float cy, float radius, float start, float sweep, float width)
    {
        int n = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 6f) + 1);
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = (start + sweep * i / (n - 1)) * Maths.Deg2Rad;
            pts[i] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
        }
        return new PolylineShape(pts, width * 0.5f);
    }

    /// <summary>A pie slice of a circle: from <paramref name="start"/> degrees (0 = right, clockwise on screen) over <paramref name="sweep"/> degrees.</summary>
    public static Shape Pie(float cx, float cy, float radius, float start, float sweep)
    {
        int n = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 4f) + 1);
        var pts = new Vector2[n + 1];
        pts[0] = new Vector2(cx, cy);
        for (int i = 0; i < n; i++)
        {
            float a = (start + sweep * i / (n - 1)) * Maths.Deg2Rad;
            pts[i + 1] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
        }
        return Polygon(pts).Intersect(Circle(cx, cy, radius));
    }

    // ---------------- combinations ----------------

    public Shape Union(Shape other) => new CombinedShape(this, other, CombinedShape.Kind.Union);

    /// <summary>This shape with <paramref name="other"/> cut away.</summary>
    public Shape Subtract(Shape other) => new CombinedShape(this, other, CombinedShape.Kind.Subtract);

    public Shape Intersect(Shape other) => new CombinedShape(this, other, CombinedShape.Kind.Intersect);

    /// <summary>Grows the shape by <paramref name="amount"/> pixels (shrinks it when negative), rounding outer corners.</summary>
    public Shape Offset(float amount) => new OffsetShape(this, amount);

    /// <summary>A band of <paramref name="thickness"/> pixels centred on the outline.</summary>
    public Shape Outline(float thickness) => new OutlineShape(this, thickness * 0.5f);

    public Shape Translate(float dx, float dy) => new TransformedShape(this, Matrix3x2.CreateTranslation(dx, dy));

    /// <summary>Turns the shape by <paramref name="degrees"/> (clockwise on screen) about a point.</summary>
    public Shape Rotate(float degrees, float cx, float cy) =>
        new TransformedShape(this, Matrix3x2.CreateRotation(degrees * Maths.Deg2Rad, new Vector2(cx, cy)));

    /// <summary>Scales the shape about a point (distances stay in pixels for uniform scales).</summary>
    public Shape Scale(float sx, float sy, float cx, float cy) =>
        new TransformedShape(this, Matrix3x2.CreateScale(sx, sy, new Vector2(cx, cy)));

    public static Shape UnionOf(params Shape[] shapes)
    {
        if (shapes.Length == 0) throw new ArgumentException("No shapes.", nameof(shapes));
        Shape s = shapes[0];
        for (int i = 1; i < shapes.Length; i++) s = s.Union(shapes[i]);
        return s;
    }

    // ---------------- implementations ----------------

    private static Rect Grow(Rect r, float d) => new(r.X - d, r.Y - d, r.Width + 2 * d, r.Height + 2 * d);

    private sealed class CircleShape(Vector2 c, float r) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => Vector2.Distance(p, c) - r;
        public override Rect Bounds => new(c.X - r, c.Y - r, 2 * r, 2 * r);
    }

    private sealed class EllipseShape(Vector2 c, Vector2 radii) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            // A first-order estimate: the implicit function over its gradient's length.
            Vector2 q = (p - c) / radii;
            float k0 = q.Length();
            if (k0 < 1e-6f) return -MathF.Min(radii.X, radii.Y);
            float k1 = (q / radii).Length();
            return k0 * (k0 - 1f) / k1;
        }

        public override Rect Bounds => new(c.X - radii.X, c.Y - radii.Y, 2 * radii.X, 2 * radii.Y);
    }

    private sealed class RoundedRectShape(Vector2 c, Vector2 half, float radius) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            Vector2 q = Vector2.Abs(p - c) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }

        public override Rect Bounds => new(c.X - half.X, c.Y - half.Y, 2 * half.X, 2 * half.Y);
    }

    private sealed class PolygonShape : Shape
    {
        private readonly Vector2[] _pts;
        private readonly Rect _bounds;

        public PolygonShape(Vector2[] pts)
        {
            if (pts.Length < 3) throw new ArgumentException("A polygon needs three points.", nameof(pts));
            _pts = pts;
            Vector2 min = pts[0], max = pts[0];
            foreach (var p in pts)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            _bounds = Rect.FromMinMax(min, max);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public override float Distance(Vector2 p)
        {
            float d = Vector2.DistanceSquared(p, _pts[0]);
            bool inside = false;
            for (int i = 0, j = _pts.Length - 1; i < _pts.Length; j = i, i++)
            {
                Vector2 a = _pts[j], b = _pts[i];
                Vector2 e = b - a, w = p - a;
                float t = Maths.Clamp01(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-12f));
                d = MathF.Min(d, Vector2.DistanceSquared(w, e * t));
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
            }
            float dist = MathF.Sqrt(d);
            return inside ? -dist : dist;
        }

        public override Rect Bounds => _bounds;
    }

    private sealed class PolylineShape : Shape
    {
        private readonly Vector2[] _pts;
        private readonly float _half;
        private readonly Rect _bounds;

        public PolylineShape(Vector2[] pts, float half)
        {
            if (pts.Length < 2) throw new ArgumentException("A stroke needs two points.", nameof(pts));
            _pts = pts;
            _half = half;
            Vector2 min = pts[0], max = pts[0];
            foreach (var p in pts)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            _bounds = Grow(Rect.FromMinMax(min, max), half);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public override float Distance(Vector2 p)
        {
            float d = float.MaxValue;
            for (int i = 1; i < _pts.Length; i++)
            {
                Vector2 a = _pts[i - 1], e = _pts[i] - a, w = p - a;
                float t = Maths.Clamp01(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-12f));
                d = MathF.Min(d, Vector2.DistanceSquared(w, e * t));
            }
            return MathF.Sqrt(d) - _half;
        }

        public override Rect Bounds => _bounds;
    }

    private sealed class CombinedShape(Shape a, Shape b, CombinedShape.Kind kind) : Shape
    {
        public enum Kind { Union, Subtract, Intersect }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public override float Distance(Vector2 p) => kind switch
        {
            Kind.Union => MathF.Min(a.Distance(p), b.Distance(p)),
            Kind.Subtract => MathF.Max(a.Distance(p), -b.Distance(p)),
            _ => MathF.Max(a.Distance(p), b.Distance(p)),
        };

        public override Rect Bounds
        {
            get
            {
                if (kind != Kind.Union) return a.Bounds;
                Rect ra = a.Bounds, rb = b.Bounds;
                return Rect.FromMinMax(Vector2.Min(ra.Min, rb.Min), Vector2.Max(ra.Max, rb.Max));
            }
        }
    }

    private sealed class OffsetShape(Shape inner, float amount) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => inner.Distance(p) - amount;
        public override Rect Bounds => Grow(inner.Bounds, MathF.Max(0f, amount));
    }

    private sealed class OutlineShape(Shape inner, float half) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => MathF.Abs(inner.Distance(p)) - half;
        public override Rect Bounds => Grow(inner.Bounds, half);
    }

    private sealed class TransformedShape : Shape
    {
        private readonly Shape _inner;
        private readonly Matrix3x2 _inverse;
        private readonly float _scale;
        private readonly Rect _bounds;

        public TransformedShape(Shape inner, Matrix3x2 m)
        {
            _inner = inner;
            Matrix3x2.Invert(m, out _inverse);
            // Distances scale with the transform's (mean) scale.
            _scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
            var b = inner.Bounds;
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var c in new[] { b.Min, new Vector2(b.XMax, b.YMin), b.Max, new Vector2(b.XMin, b.YMax) })
            {
                var t = Vector2.Transform(c, m);
                min = Vector2.Min(min, t);
                max = Vector2.Max(max, t);
            }
            _bounds = Rect.FromMinMax(min, max);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public override float Distance(Vector2 p) => _inner.Distance(Vector2.Transform(p, _inverse)) * _scale;
        public override Rect Bounds => _bounds;
    }
}
