using Engine;
using R3;

namespace Zanthope.Common.InfoSystems.SystemImplementation;

/// <summary>
/// A system: a scene component that is initialised once its asynchronous enable step has finished, and from
/// then on receives its update hooks each frame and each physics step when it carries the marker interfaces.
/// The levels above add info classes, whose infos the system learns of as they arrive and leave.
/// </summary>
public abstract class BaseSystemCore : SystemBehaviour
{
    /// <summary>The system's subscriptions, disposed when it is disabled.</summary>
    [NonSerialized] public readonly CompositeDisposable LifetimeDisposables;
    [NonSerialized] private readonly ReactiveProperty<bool> _initialized;
    [NonSerialized] private bool _withUpdate;
    [NonSerialized] private bool _withFixedUpdate;

    protected BaseSystemCore()
    {
        LifetimeDisposables = new CompositeDisposable();
        _initialized = new ReactiveProperty<bool>(false);
        ProhibitedSteps.Report(GetType(), "BaseSystem", "BaseSystem");
    }

    /// <summary>True from the end of the asynchronous enable step.</summary>
    public ReadOnlyReactiveProperty<bool> Initialized => _initialized;

    public bool WithUpdate => _withUpdate;
    public bool WithFixedUpdate => _withFixedUpdate;

    protected override void OnWake()
    {
        _withUpdate = this is ISystemWithUpdate;
        _withFixedUpdate = this is ISystemWithFixedUpdate;
        OnCreate();
        SetUpInfoClasses();
    }

    protected override void OnEnable()
    {
        _initialized.Value = false;
        // The wait belongs to this enable: a system disabled meanwhile is not initialised by it.
        var enabled = new CancellationDisposable();
        LifetimeDisposables.Add(enabled);
        Initialize(enabled.Token).Forget();
        ReportInfos();
    }

    protected sealed override void OnDisable()
    {
        try { OnSystemDisable(); }
        finally { LifetimeDisposables.Clear(); }
    }

    /// <summary>The system's asynchronous enable step; the system counts as initialised when it has finished.</summary>
    protected virtual Task OnSystemEnable() => Task.CompletedTask;

    /// <summary>Runs at set-up.</summary>
    protected virtual void OnCreate()
    {
    }

    protected virtual void OnSystemDisable()
    {
    }

    /// <summary>Each frame, for an initialised system without info classes that carries <see cref="ISystemWithUpdate"/>.</summary>
    protected new virtual void OnUpdate()
    {
    }

    /// <summary>Each physics step, for an initialised system without info classes that carries <see cref="ISystemWithFixedUpdate"/>.</summary>
    protected new virtual void OnFixedUpdate()
    {
    }

    private protected virtual void SetUpInfoClasses()
    {
    }

    /// <summary>Reports the listed infos and subscribes to the registry (none without info classes).</summary>
    private protected virtual void ReportInfos()
    {
    }

    private protected virtual void CallUpdateHook() => OnUpdate();

    private protected virtual void CallFixedUpdateHook() => OnFixedUpdate();

    private protected sealed override void RunFrame()
    {
        if (_withUpdate && _initialized.Value) CallUpdateHook();
    }

    private protected sealed override void RunFixedStep()
    {
        if (_withFixedUpdate && _initialized.Value) CallFixedUpdateHook();
    }

    /// <summary>
    /// Runs <paramref name="call"/> now when the system is initialised, otherwise when it next becomes so; the
    /// deferred call ends with either lifetime given (an info's, and this enable's).
    /// </summary>
    private protected void WhenInitialized(Action call, CompositeDisposable owner)
    {
        if (_initialized.Value)
        {
            call();
            return;
        }
        var deferred = _initialized.Where(static v => v).Take(1).Subscribe(call, static (_, c) => c());
        owner.Add(deferred);
        LifetimeDisposables.Add(deferred);
    }

    private protected bool IsInitialized => _initialized.Value;

    private async Task Initialize(CancellationToken enable)
    {
        try
        {
            await OnSystemEnable();
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            // The system stays uninitialised until it is enabled again.
            Log.Exception(ex, this);
            return;
        }
        if (enable.IsCancellationRequested) return;
        _initialized.Value = true;
    }
}
