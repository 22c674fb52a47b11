/*
 * Builds the triangles of an image and tells layout its natural size. Setters mark the graphic
 * dirty when a value changes, and the base class's GetVertices then calls PopulateVertices on the
 * next request. A partly filled radial image goes straight to a triangle fan in AddRadial. Other
 * shapes collect in the shared scratch list _quads, which AddSliced may fill and ClipToFill cuts
 * in place before the surviving quads become triangles. That order matters, because the cut works
 * on finished quads and their texture coordinates.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Draws a sprite (or a plain rectangle without one) tinted by its colour: stretched, or 9-sliced by the
/// sprite's border, and optionally filled to a share (horizontally, vertically or radially from an origin,
/// clockwise or not). Its preferred layout size is the sprite's natural size.
/// </summary>
public sealed class UiImage : UiGraphic, ILayoutSource
{
    private Sprite? _sprite;
    private ImageKind _kind;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod;
    private FillOrigin _fillOrigin = FillOrigin.Left;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private float _borderScale = 1f;

    [NonSerialized] private readonly List<Quad> _quads = new();

    public Sprite? Sprite
    {
        get => _sprite;
        // The sprite's size feeds GetLayoutSize, so layout groups are told as well. Rect throws
        // without a UiRect transform, so a change of sprite needs one.
        set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; SetDirty(); UiLayout.NotifyLayoutChanged(Rect); } }
    }

    public ImageKind Kind
    {
        get => _kind;
        set { if (_kind != value) { _kind = value; SetDirty(); } }
    }

    /// <summary>Keeps the sprite's proportions, centred in the rectangle (simple images).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set { if (_preserveAspect != value) { _preserveAspect = value; SetDirty(); } }
    }

    /// <summary>Whether a sliced image draws its middle.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set { if (_fillCenter != value) { _fillCenter = value; SetDirty(); } }
    }

    /// <summary>Scales a sliced image's border (1 keeps the sprite's own border size in units).</summary>
    public float BorderScale
    {
        get => _borderScale;
        // Negative values are stored as 0, at which AddSliced drops the border cells and stretches
        // the middle over the whole rectangle.
        set { if (_borderScale != value) { _borderScale = MathF.Max(0f, value); SetDirty(); } }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set { if (_fillMethod != value) { _fillMethod = value; SetDirty(); } }
    }

    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set { if (_fillOrigin != value) { _fillOrigin = value; SetDirty(); } }
    }

    /// <summary>The share shown, 0..1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            // Clamping before the comparison means that setting 1.5 on a full image causes no
            // rebuild.
            float v = Maths.Clamp01(value);
            if (_fillAmount != v) { _fillAmount = v; SetDirty(); }
        }
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set { if (_fillClockwise != value) { _fillClockwise = value; SetDirty(); } }
    }

    public override Texture? MainTexture => _sprite?.Texture;

    /// <summary>Sizes the rectangle to the sprite's natural size (the anchors close onto the lower-left one).</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        var r = Rect;
        r.AnchorMax = r.AnchorMin;
        r.SizeDelta = _sprite.Size;
    }

    // ---------------- layout ----------------

    public int LayoutPriority => 0;

    /// <summary>
    /// The axis indexes the sprite's size: 0 is width, 1 is height. The negative flexible size
    /// makes UiLayout.Query skip this source, whereas the 0 returned for a minimum counts as an
    /// answer.
    /// </summary>
    public float GetLayoutSize(int axis, LayoutSizeKind kind) => kind switch
    {
        LayoutSizeKind.Preferred => _sprite != null ? _sprite.Size[axis] : 0f,
        LayoutSizeKind.Flexible => -1f,
        _ => 0f,
    };

    // ---------------- geometry ----------------

    private readonly record struct Quad(float X0, float Y0, float X1, float Y1, Vector2 Uv0, Vector2 Uv1);

    protected override void PopulateVertices(List<UiVertex> vertices)
    {
        // With FillMethod.None the amount is ignored, so an image at 0 still draws in full.
        if (_fillMethod != FillMethod.None && _fillAmount <= 0f) return;
        Rect r = DrawRect();
        // Later steps divide by the width and height, so an empty rectangle must stop here.
        if (r.Width <= 0f || r.Height <= 0f) return;
        var color = Color;

        // A partial radial fill ignores the image kind and stretches the whole sprite. At a full 1
        // it falls through to the quads, so a sliced image shows its slices again.
        if (_fillMethod == FillMethod.Radial && _fillAmount < 1f)
        {
            AddRadial(vertices, r, color);
            return;
        }

        _quads.Clear();
        if (_kind == ImageKind.Sliced && _sprite is { Border.IsZero: false }) AddSliced(r);
        else _quads.Add(new Quad(r.XMin, r.YMin, r.XMax, r.YMax, Uv(0, 0), Uv(1, 1)));

        if (_fillMethod is FillMethod.Horizontal or FillMethod.Vertical && _fillAmount < 1f) ClipToFill(r);

        // ClipToFill marks quads outside the fill by collapsing them to zero size, and this test
        // drops them.
        foreach (var q in _quads)
            if (q.X1 > q.X0 && q.Y1 > q.Y0) AddQuad(vertices, q.X0, q.Y0, q.X1, q.Y1, q.Uv0, q.Uv1, color);
    }

    /// <summary>
    /// Without a sprite v is flipped: the rectangle's bottom maps to 1 and its top to 0.
    /// </summary>
    private Vector2 Uv(float u, float v) => _sprite?.Uv(u, v) ?? new Vector2(u, 1f - v);

    private Rect DrawRect()
    {
        Rect r = Rect.Rect;
        if (!_preserveAspect || _sprite == null || _kind == ImageKind.Sliced) return r;
        Vector2 s = _sprite.Size;
        if (s.X <= 0 || s.Y <= 0) return r;
        float aspect = s.X / s.Y;
        // A 100x50 sprite (aspect 2) in a 300x100 rectangle draws 200 wide with 50 free on each
        // side; in 100x100 it draws 50 high with 25 free above and below. A zero height gives
        // infinity or NaN here instead of an exception, and the resulting empty rectangle is
        // rejected by PopulateVertices.
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    private void AddSliced(Rect r)
    {
        var sp = _sprite!;
        var b = sp.Border;
        float ppu = sp.PixelsPerUnit;
        float l = b.Left / ppu * _borderScale, rt = b.Right / ppu * _borderScale;
        float bo = b.Bottom / ppu * _borderScale, tp = b.Top / ppu * _borderScale;
        // Borders larger than the rectangle shrink together, keeping their proportions.
        if (l + rt > r.Width && l + rt > 0) { float k = r.Width / (l + rt); l *= k; rt *= k; }
        // Each axis shrinks on its own: bottom 30 and top 10 in a height of 20 give k = 0.5, so 15
        // and 5 with no middle row.
        if (bo + tp > r.Height && bo + tp > 0) { float k = r.Height / (bo + tp); bo *= k; tp *= k; }

        Span<float> xs = [r.XMin, r.XMin + l, r.XMax - rt, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bo, r.YMax - tp, r.YMax];
        float w = sp.Region.Width, h = sp.Region.Height;
        // Texture cuts use the unscaled border as a share of the sprite's region, so scaling or
        // shrinking a border changes its drawn size but not the part of the sprite it samples.
        Span<float> us = [0f, b.Left / w, 1f - b.Right / w, 1f];
        Span<float> vs = [0f, b.Bottom / h, 1f - b.Top / h, 1f];
        for (int yi = 0; yi < 3; yi++)
        for (int xi = 0; xi < 3; xi++)
        {
            if (xi == 1 && yi == 1 && !_fillCenter) continue;
            // A side without a border, or a middle squeezed out by the borders, leaves an empty
            // cell.
            if (xs[xi + 1] <= xs[xi] || ys[yi + 1] <= ys[yi]) continue;
            _quads.Add(new Quad(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], Uv(us[xi], vs[yi]), Uv(us[xi + 1], vs[yi + 1])));
        }
    }

    private void ClipToFill(Rect r)
    {
        bool horizontal = _fillMethod == FillMethod.Horizontal;
        bool fromEnd = horizontal ? _fillOrigin == FillOrigin.Right : _fillOrigin == FillOrigin.Top;
        float size = horizontal ? r.Width : r.Height;
        float min = horizontal ? r.XMin : r.YMin;
        float max = horizontal ? r.XMax : r.YMax;
        // The kept span is measured on the whole rectangle, not per quad, so a sliced image is
        // uncovered piece by piece. For x from 0 to 100 and an amount of 0.25, Right keeps 75 to
        // 100; any other origin on this axis keeps 0 to 25.
        float lo = fromEnd ? max - size * _fillAmount : min;
        float hi = fromEnd ? max : min + size * _fillAmount;
        for (int i = 0; i < _quads.Count; i++)
        {
            var q = _quads[i];
            float a0 = horizontal ? q.X0 : q.Y0, a1 = horizontal ? q.X1 : q.Y1;
            float c0 = MathF.Max(a0, lo), c1 = MathF.Min(a1, hi);
            // This also catches quads of zero length, which would divide by zero below.
            if (c1 <= c0)
            {
                _quads[i] = q with { X1 = q.X0, Y1 = q.Y0 };
                continue;
            }
            // Texture coordinates are cut by the same shares, so the image is cropped, not
            // squeezed: a quad from 50 to 100 kept from 75 has t0 = 0.5 and t1 = 1.
            float t0 = (c0 - a0) / (a1 - a0), t1 = (c1 - a0) / (a1 - a0);
            Vector2 uv0 = q.Uv0, uv1 = q.Uv1;
            if (horizontal)
            {
                float u0 = uv0.X + (uv1.X - uv0.X) * t0, u1 = uv0.X + (uv1.X - uv0.X) * t1;
                _quads[i] = q with { X0 = c0, X1 = c1, Uv0 = new(u0, uv0.Y), Uv1 = new(u1, uv1.Y) };
            }
            else
            {
                float v0 = uv0.Y + (uv1.Y - uv0.Y) * t0, v1 = uv0.Y + (uv1.Y - uv0.Y) * t1;
                _quads[i] = q with { Y0 = c0, Y1 = c1, Uv0 = new(uv0.X, v0), Uv1 = new(uv1.X, v1) };
            }
        }
    }

    /// <summary>A pie share of the rectangle: a fan from the centre through the boundary points and corners it sweeps past.</summary>
    private void AddRadial(List<UiVertex> vertices, Rect r, Color color)
    {
        Vector2 c = r.Center;
        float start = _fillOrigin switch
        {
            FillOrigin.Bottom => -90f,
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            _ => 180f,
        };
        float sweep = 360f * _fillAmount;
        float dir = _fillClockwise ? -1f : 1f;
        Vector2 uvMin = Uv(0, 0), uvMax = Uv(1, 1);

        // At most six are used: the start, four corners and the end.
        Span<Vector2> points = stackalloc Vector2[8];
        int n = 0;
        points[n++] = BoundaryPoint(r, start);
        // Corners in sweep order: their angular distance from the start along the sweep direction.
        Span<(float d, Vector2 p)> corners = stackalloc (float, Vector2)[4];
        Span<Vector2> cornerPoints = [new(r.XMax, r.YMin), new(r.XMax, r.YMax), new(r.XMin, r.YMax), new(r.XMin, r.YMin)];
        int nc = 0;
        foreach (var p in cornerPoints)
        {
            float a = MathF.Atan2(p.Y - c.Y, p.X - c.X) * Maths.Rad2Deg;
            // On a square filled clockwise from the top (90 degrees), the upper-right corner at 45
            // lies 45 along the sweep and the lower-right at -45 lies 135 along. A quarter fill
            // sweeps 90, so it passes the first corner only.
            float d = Maths.Repeat((a - start) * dir, 360f);
            // A corner exactly at the sweep's end is left out because the end point already lands
            // on it.
            if (d > 0f && d < sweep) corners[nc++] = (d, p);
        }
        // Insertion sort by distance; the fan joins neighbouring points, so corners out of order
        // would make its triangles overlap.
        for (int i = 1; i < nc; i++)
            for (int j = i; j > 0 && corners[j].d < corners[j - 1].d; j--)
                (corners[j], corners[j - 1]) = (corners[j - 1], corners[j]);
        for (int i = 0; i < nc; i++) points[n++] = corners[i].p;
        points[n++] = BoundaryPoint(r, start + dir * sweep);

        var center = new UiVertex(c, MapUv(r, c, uvMin, uvMax), color);
        for (int i = 0; i + 1 < n; i++)
        {
            vertices.Add(center);
            vertices.Add(new UiVertex(points[i], MapUv(r, points[i], uvMin, uvMax), color));
            vertices.Add(new UiVertex(points[i + 1], MapUv(r, points[i + 1], uvMin, uvMax), color));
        }
    }

    /// <summary>
    /// Interpolates linearly across the rectangle, whose width and height must not be zero.
    /// </summary>
    private static Vector2 MapUv(Rect r, Vector2 p, Vector2 uvMin, Vector2 uvMax)
    {
        float tx = (p.X - r.X) / r.Width, ty = (p.Y - r.Y) / r.Height;
        return new Vector2(uvMin.X + (uvMax.X - uvMin.X) * tx, uvMin.Y + (uvMax.Y - uvMin.Y) * ty);
    }

    /// <summary>Where a ray from the rectangle's centre at an angle (degrees, counter-clockwise from +x) leaves it.</summary>
    private static Vector2 BoundaryPoint(Rect r, float degrees)
    {
        float a = degrees * Maths.Deg2Rad;
        float dx = MathF.Cos(a), dy = MathF.Sin(a);
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        // The distances to the vertical and horizontal sides are compared, and the nearer side is
        // where the ray leaves. For 200x100 at 45 degrees they are about 141 and 71, giving an
        // offset of (50, 50). The threshold covers rays parallel to a side, where the cosine or
        // sine is only nearly zero in floating point.
        float tx = MathF.Abs(dx) > 1e-6f ? hx / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hy / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return r.Center + new Vector2(dx * t, dy * t);
    }
}
