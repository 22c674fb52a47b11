using R3;

namespace Engine;

/// <summary>
/// A reactive command: <see cref="Execute"/> delivers the value to every subscriber, in subscription order
/// (an unsubscription never reorders the rest), on the caller's thread. A subscriber added while a value is
/// being delivered first receives the next one.
/// </summary>
public class Command<T> : Observable<T>, IDisposable
{
    private readonly Subject<T> _subject = new();

    public void Execute(T value) => _subject.OnNext(value);

    protected override IDisposable SubscribeCore(Observer<T> observer) => _subject.Subscribe(new Forward(observer));

    public void Dispose() => _subject.Dispose();

    // The subject needs an observer of its own: an observer takes exactly one subscription.
    private sealed class Forward(Observer<T> target) : Observer<T>
    {
        protected override void OnNextCore(T value) => target.OnNext(value);
        protected override void OnErrorResumeCore(Exception error) => target.OnErrorResume(error);
        protected override void OnCompletedCore(Result result) => target.OnCompleted(result);
    }
}

/// <summary>A command without a payload.</summary>
public class Command : Command<Unit>
{
    public void Execute() => Execute(Unit.Default);
}
