using System.Numerics;

namespace Engine.Desktop;

/// <summary>The six planes of a world-to-clip matrix (game depth range 0..1), for sphere tests.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 _l, _r, _b, _t, _n, _f;

    public Frustum(Matrix4x4 m)
    {
        // Row-vector clip = v × M, so each clip coordinate is v dotted with a column of M.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _l = Norm(c3 + c0);
        _r = Norm(c3 - c0);
        _b = Norm(c3 + c1);
        _t = Norm(c3 - c1);
        _n = Norm(c2);
        _f = Norm(c3 - c2);
    }

    private static Vector4 Norm(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0 ? p / len : p;
    }

    private static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    public bool Sees(Vector3 centre, float radius) =>
        Dist(_l, centre) >= -radius && Dist(_r, centre) >= -radius && Dist(_b, centre) >= -radius &&
        Dist(_t, centre) >= -radius && Dist(_n, centre) >= -radius && Dist(_f, centre) >= -radius;
}
