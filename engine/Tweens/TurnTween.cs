using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Turns a rotation by Euler angles that may pass 360° (a wheel's 1080° spin): the angles grow with the
/// progress and are applied on top of the rotation the turn started from, so every full turn is kept.
/// </summary>
internal sealed class TurnTween : Tween
{
    private readonly Func<Quaternion> _get;
    private readonly Action<Quaternion> _set;
    private readonly Vector3 _degrees;
    private readonly Space _space;
    private Quaternion _from = Quaternion.Identity;

    public TurnTween(Func<Quaternion> get, Action<Quaternion> set, Vector3 degrees, Space space, float duration) : base(duration)
    {
        _get = get;
        _set = set;
        _degrees = degrees;
        _space = space;
    }

    private protected override void OnBegin() => _from = _get();

    private protected override void Apply(float eased)
    {
        Quaternion turn = Rotations.Euler(_degrees * eased);
        _set(_space == Space.Self ? _from * turn : turn * _from);
    }
}
