namespace Engine.Tweening;

/// <summary>
/// A designer-drawn easing curve: keys joined by cubic Hermite segments. A tween samples it at its progress
/// (0 to 1); times outside the keys read the first or last value.
/// </summary>
public sealed class EaseCurve
{
    private readonly CurveKey[] _keys;

    public EaseCurve(params CurveKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>A curve through the points whose slopes are taken from the neighbouring points, so it runs smoothly.</summary>
    public static EaseCurve Smooth(params (float Time, float Value)[] points)
    {
        var p = points.OrderBy(x => x.Time).ToArray();
        var keys = new CurveKey[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            float slope;
            if (p.Length == 1) slope = 0f;
            else if (i == 0) slope = (p[1].Value - p[0].Value) / (p[1].Time - p[0].Time);
            else if (i == p.Length - 1) slope = (p[i].Value - p[i - 1].Value) / (p[i].Time - p[i - 1].Time);
            else slope = (p[i + 1].Value - p[i - 1].Value) / (p[i + 1].Time - p[i - 1].Time);
            keys[i] = new CurveKey(p[i].Time, p[i].Value, slope, slope);
        }
        return new EaseCurve(keys);
    }

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static EaseCurve Linear() => new(new CurveKey(0f, 0f, 1f, 1f), new CurveKey(1f, 1f, 1f, 1f));

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int i = 1;
        while (keys[i].Time < time) i++;
        CurveKey a = keys[i - 1], b = keys[i];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float t = (time - a.Time) / span;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }
}
