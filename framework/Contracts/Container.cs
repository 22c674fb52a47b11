using R3;

namespace Zanthope.Common;

/// <summary>
/// A registry of contracts by type. Consumers resolve a contract at once, or wait for it: a waiter is served
/// inside the <see cref="Register(Contract, Type)"/> call that registers a matching contract, before the call
/// returns, in the order in which the waiters began to wait.
/// </summary>
public class Container : IDisposable
{
    private readonly Dictionary<Type, Contract> _contracts = new();
    private readonly Subject<Contract> _newContract = new();

    public IDisposable Register(Contract contract)
    {
        if (contract == null) throw new ArgumentNullException(nameof(contract));
        return Register(contract, contract.GetType());
    }

    public IDisposable Register(Contract contract, Type type)
    {
        if (contract == null) throw new ArgumentNullException(nameof(contract));
        if (type == null) throw new ArgumentNullException(nameof(type));
        if (_contracts.ContainsKey(type) || _contracts.Values.Any(c => ReferenceEquals(c, contract)))
            throw new InvalidOperationException(string.Format("Current type {0} of contract is exists in container", type.FullName));
        _contracts.Add(type, contract);
        _newContract.OnNext(contract);
        return new Registration(this, type);
    }

    public void Unregister(Type type) => _contracts.Remove(type);

    public T? Resolve<T>() where T : Contract
    {
        if (!_contracts.TryGetValue(typeof(T), out var c)) return null;
        return (T)c;
    }

    /// <summary>A cold stream that yields the contract of T once it is registered (at once if it is), then completes.</summary>
    public Observable<T> ResolveAsync<T>() where T : Contract =>
        Observable.Create<T, Container>(this, static (observer, self) =>
        {
            if (self._contracts.TryGetValue(typeof(T), out var existing))
            {
                observer.OnNext((T)existing);
                observer.OnCompleted();
                return Disposable.Empty;
            }
            return self._newContract.Where(static c => c is T).Take(1).Select(static c => (T)c).Subscribe(observer);
        });

    /// <summary>A cold stream of the registered contract of T (if any) and of every later registration that is a T.</summary>
    public Observable<T> ResolveStream<T>() where T : Contract =>
        Observable.Create<T, Container>(this, static (observer, self) =>
        {
            if (self._contracts.TryGetValue(typeof(T), out var existing)) observer.OnNext((T)existing);
            return self._newContract.Where(static c => c is T).Select(static c => (T)c).Subscribe(observer);
        });

    /// <summary>Empties the registry; waiting consumers keep waiting.</summary>
    public void Dispose() => _contracts.Clear();

    private sealed class Registration(Container owner, Type type) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            owner.Unregister(type);
        }
    }
}
