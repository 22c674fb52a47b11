namespace Engine.Tweening;

/// <summary>A tween of one value reached through a getter and a setter, from its value at the start to an end value.</summary>
internal sealed class ValueTween<T, TMath> : Tween where TMath : struct, ITweenMath<T>
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private T _to;
    private T _from = default!;
    private T _end = default!;

    public ValueTween(Func<T> get, Action<T> set, T to, float duration) : base(duration)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _to = to;
    }

    /// <summary>Whether this tween has stopped in <paramref name="system"/> and moves the value through these accessors.</summary>
    public bool CanRelaunch(TweenSystem system, Func<T> get, Action<T> set) =>
        !IsActive && System == system && _get == get && _set == set;

    /// <summary>Sets a stopped tween up as a new one toward <paramref name="to"/> (launch it afterwards).</summary>
    public void Reset(T to, float duration)
    {
        ResetForRelaunch(duration);
        _to = to;
        _from = default!;
        _end = default!;
    }

    private protected override void OnBegin()
    {
        _from = _get();
        _end = IsRelative ? TMath.Add(_from, _to) : _to;
    }

    private protected override void Apply(float eased) => _set(TMath.Lerp(_from, _end, eased));
}
