using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Shakes a vector about its start value: it jumps between random offsets, about <c>vibrato</c> per second,
/// each pointing roughly away from the one before (within <c>randomness</c> degrees of straight back), shrinking
/// to nothing when fading out, and ends exactly at the start value.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly float _strength;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly Vector3[] _points;
    private Vector3 _origin;

    public ShakeTween(Func<Vector3> get, Action<Vector3> set, float duration, float strength, int vibrato, float randomness, bool fadeOut)
        : base(duration)
    {
        _get = get;
        _set = set;
        _strength = strength;
        _randomness = Maths.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        int shakes = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * MathF.Max(Duration, 0.01f)));
        // Offsets at the segment ends; the first segment starts at the origin and the last point is the origin.
        _points = new Vector3[shakes + 1];
        WithEase(Ease.Linear);
    }

    private protected override void OnBegin()
    {
        _origin = _get();
        int shakes = _points.Length - 1;
        Vector3 dir = Rand.OnUnitSphere;
        for (int i = 0; i < shakes; i++)
        {
            float k = _fadeOut ? 1f - (float)i / shakes : 1f;
            _points[i] = dir * (_strength * k);
            dir = NextDirection(dir);
        }
        _points[shakes] = Vector3.Zero;
    }

    private Vector3 NextDirection(Vector3 previous)
    {
        Vector3 back = -previous;
        Vector3 side = Vector3.Cross(back, MathF.Abs(back.Y) < 0.9f ? Vec3.Up : Vec3.Right).Normalized();
        Quaternion around = Rotations.AngleAxis(Rand.Range(0f, 360f), back);
        Vector3 axis = Vector3.Transform(side, around);
        return Vector3.Transform(back, Rotations.AngleAxis(Rand.Range(0f, _randomness), axis)).Normalized();
    }

    private protected override void Apply(float eased)
    {
        int segments = _points.Length;
        float x = Maths.Clamp01(eased) * segments;
        int i = Math.Min((int)x, segments - 1);
        float f = x - i;
        Vector3 a = i == 0 ? Vector3.Zero : _points[i - 1];
        Vector3 b = _points[i];
        _set(_origin + a + (b - a) * f);
    }
}
