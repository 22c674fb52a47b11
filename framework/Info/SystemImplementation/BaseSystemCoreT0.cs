using Engine;
using R3;
using Zanthope.Common.InfoSystems.InfoImplementation;

namespace Zanthope.Common.InfoSystems.SystemImplementation;

/// <summary>
/// A system of one info class: it learns of every info of T0 that is registered while the system is enabled
/// (infos listed already are reported when it is enabled), of every removal while it is initialised, and gets
/// the registry's live list in its update hooks. Hooks wait until the system is initialised.
/// </summary>
public abstract class BaseSystemCore<T0> : BaseSystemCore
    where T0 : BaseInfoCore<T0>
{
    [NonSerialized] private Infos? _infosContainer;
    [NonSerialized] private Type _T0Type = typeof(T0);

    /// <summary>The registry, taken at set-up.</summary>
    public Infos? InfosContainer => _infosContainer;

    public Type T0Type => _T0Type;

    /// <summary>The registry's live list of T0.</summary>
    public LinkedList<T0> Info0List => _infosContainer.IsAlive() ? _infosContainer.GetInfosOfType<T0>() : s_none;

    private static readonly LinkedList<T0> s_none = new();

    private protected override void SetUpInfoClasses()
    {
        _infosContainer = Infos.Instance;
        _T0Type = typeof(T0);
    }

    // The listed infos of T0, the registry's commands, then the listed infos of the further classes.
    private protected sealed override void ReportInfos()
    {
        ReportListed(Info0List, OnInfoRegistered);
        var infos = _infosContainer;
        if (!infos.IsAlive()) return;
        infos.NewInfoAdded.Subscribe(this, static (d, s) => s.Announced(d)).AddTo(LifetimeDisposables);
        infos.InfoRemoved.Subscribe(this, static (d, s) => s.Removed(d)).AddTo(LifetimeDisposables);
        ReportFurtherInfos();
    }

    private protected virtual void ReportFurtherInfos()
    {
    }

    private void Announced((Type InfoType, BaseInfoCore Info) infoData)
    {
        var info = infoData.Info;
        WhenInitialized(() => OnNewInfoAdded(infoData), info.LifetimeDisposables);
    }

    private void Removed((Type InfoType, BaseInfoCore Info) infoData)
    {
        // Removals before the system is initialised are dropped.
        if (IsInitialized) OnInfoRemoved(infoData);
    }

    /// <summary>Reports each listed info whose scene object is active in the hierarchy, at once or when the system is initialised.</summary>
    private protected void ReportListed<TI>(LinkedList<TI> list, Action<TI> hook) where TI : BaseInfoCore
    {
        if (list.Count == 0) return;
        // A copy: a hook may enable or disable infos, which changes the live list.
        foreach (var info in list.ToArray())
        {
            if (!ActiveInHierarchy(info)) continue;
            WhenInitialized(() =>
            {
                if (ActiveInHierarchy(info)) hook(info);
            }, info.LifetimeDisposables);
        }
    }

    private protected static bool ActiveInHierarchy(BaseInfoCore info) => info.IsAlive() && info.SceneObject.ActiveInHierarchy;

    /// <summary>Handles an announced info: the classes from T0 to T0 in turn; the matching one reports it when its object is active in the hierarchy.</summary>
    protected virtual void OnNewInfoAdded((Type InfoType, BaseInfoCore Info) infoData)
    {
        if (infoData.InfoType == _T0Type && infoData.Info is T0 info && ActiveInHierarchy(info)) OnInfoRegistered(info);
    }

    /// <summary>Handles a removed info: the classes from T0 to T0 in turn; the matching one reports its removal.</summary>
    protected virtual void OnInfoRemoved((Type InfoType, BaseInfoCore Info) infoData)
    {
        if (infoData.InfoType == _T0Type && infoData.Info is T0 info) OnInfoRemoved(info);
    }

    /// <summary>An info of T0 became known to the initialised system.</summary>
    protected virtual void OnInfoRegistered(T0 info)
    {
    }

    /// <summary>An info of T0 left the registry while the system was initialised.</summary>
    protected virtual void OnInfoRemoved(T0 info)
    {
    }

    /// <summary>Each frame, with the live lists, for an initialised system that carries <see cref="ISystemWithUpdate"/>.</summary>
    protected virtual void OnUpdate(LinkedList<T0> info0LinkedList)
    {
    }

    /// <summary>Each physics step, with the live lists, for an initialised system that carries <see cref="ISystemWithFixedUpdate"/>.</summary>
    protected virtual void OnFixedUpdate(LinkedList<T0> info0LinkedList)
    {
    }

    // A system receives only the hooks of its own number of classes.
    protected sealed override void OnUpdate()
    {
    }

    protected sealed override void OnFixedUpdate()
    {
    }

    private protected override void CallUpdateHook() => OnUpdate(Info0List);

    private protected override void CallFixedUpdateHook() => OnFixedUpdate(Info0List);
}
