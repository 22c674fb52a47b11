using R3;
using Zanthope.Common;

namespace Quorvel.Glimmoth;

/// <summary>Awaiting a contract from a container.</summary>
public static class ContainerExtensions
{
    /// <summary>
    /// Completes with the contract of T once it is registered: at once when it already is, otherwise inside
    /// the call that registers it. An awaiting step on the main thread therefore continues inline, before the
    /// registering call returns, as the start-up order of the services relies on. A cancelled token ends the wait.
    /// </summary>
    public static Task<T> WhenRegistered<T>(this Container container, CancellationToken cancellation = default) where T : Contract
    {
        if (container.Resolve<T>() is { } existing) return Task.FromResult(existing);
        if (cancellation.IsCancellationRequested) return Task.FromCanceled<T>(cancellation);
        // Continuations of this source run synchronously inside the registration.
        var source = new TaskCompletionSource<T>();
        var subscription = container.ResolveAsync<T>().Subscribe(c => source.TrySetResult(c));
        if (cancellation.CanBeCanceled)
        {
            var registration = cancellation.Register(() =>
            {
                subscription.Dispose();
                source.TrySetCanceled(cancellation);
            });
            source.Task.ContinueWith(_ => registration.Dispose(), TaskContinuationOptions.ExecuteSynchronously);
        }
        return source.Task;
    }
}
