namespace Engine.Tweening;

/// <summary>A tween with no value: it only waits out its delay and then runs its completion.</summary>
internal sealed class CallTween : Tween
{
    public CallTween() : base(0f) { }

    private protected override void OnBegin() { }

    private protected override void Apply(float eased) { }
}
