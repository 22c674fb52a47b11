using Engine;
using R3;
using Zanthope.Common.InfoSystems.SystemImplementation;

namespace Zanthope.Common.InfoSystems.InfoImplementation;

/// <summary>
/// An info registered under its class T. It registers when its asynchronous enable step has finished (unless it
/// was disabled meanwhile) and leaves the registry when disabled. It keeps the engine's steps to itself: a
/// concrete info offers <see cref="OnCreate"/> and <see cref="OnInfoEnable"/> instead.
/// </summary>
public abstract class BaseInfoCore<T> : BaseInfoCore where T : BaseInfoCore<T>
{
    [NonSerialized] private Infos? infos;
    [NonSerialized] private LinkedListNode<T>? _nodeInContainer;

    protected BaseInfoCore()
    {
        ProhibitedSteps.Report(typeof(T), "BaseInfo", "BaseInfo");
    }

    /// <summary>Whether the info stands in the registry now.</summary>
    public bool IsRegistered => _nodeInContainer?.List != null;

    /// <summary>The registry's list for T.</summary>
    public static LinkedList<T> GetAllInfos() =>
        Infos.Instance?.GetInfosOfType<T>() ?? new LinkedList<T>();

    protected override void OnWake()
    {
        infos = Infos.Instance;
        OnCreate();
    }

    protected override void OnStart()
    {
    }

    protected override void OnEnable()
    {
        var pending = new CancellationDisposable();
        LifetimeDisposables.Add(pending);
        Register(pending.Token).Forget();
    }

    protected override void OnDisable()
    {
        LifetimeDisposables.Clear();
        var node = _nodeInContainer;
        _nodeInContainer = null;
        if (infos.IsAlive()) infos.RemoveInfo((T)this, node);
    }

    protected override void OnDestroy()
    {
    }

    /// <summary>The info's asynchronous enable step; it is registered when this has finished.</summary>
    protected virtual Task OnInfoEnable() => Task.CompletedTask;

    /// <summary>Runs at set-up.</summary>
    protected virtual void OnCreate()
    {
    }

    private async Task Register(CancellationToken disabled)
    {
        await OnInfoEnable();
        if (disabled.IsCancellationRequested || !infos.IsAlive()) return;
        infos.AddInfo((T)this, out var node);
        _nodeInContainer = node;
    }
}
