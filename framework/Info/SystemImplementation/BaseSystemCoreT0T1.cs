using Engine;
using R3;
using Zanthope.Common.InfoSystems.InfoImplementation;

namespace Zanthope.Common.InfoSystems.SystemImplementation;

/// <summary>A system of 2 info classes: the level below plus T1, whose infos are handled after those of the classes before it.</summary>
public abstract class BaseSystemCore<T0, T1> : BaseSystemCore<T0>
    where T0 : BaseInfoCore<T0>
    where T1 : BaseInfoCore<T1>
{
    [NonSerialized] private Type _T1Type = typeof(T1);

    public Type T1Type => _T1Type;

    /// <summary>The registry's live list of T1.</summary>
    public LinkedList<T1> Info1List => InfosContainer.IsAlive() ? InfosContainer.GetInfosOfType<T1>() : s_none;

    private static readonly LinkedList<T1> s_none = new();

    private protected override void SetUpInfoClasses()
    {
        base.SetUpInfoClasses();
        _T1Type = typeof(T1);
    }

    private protected override void ReportFurtherInfos()
    {
        base.ReportFurtherInfos();
        ReportListed(Info1List, OnInfoRegistered);
    }

    /// <summary>Handles an announced info: the classes from T0 to T1 in turn; the matching one reports it when its object is active in the hierarchy.</summary>
    protected override void OnNewInfoAdded((Type InfoType, BaseInfoCore Info) infoData)
    {
        base.OnNewInfoAdded(infoData);
        if (infoData.InfoType == _T1Type && infoData.Info is T1 info && ActiveInHierarchy(info)) OnInfoRegistered(info);
    }

    /// <summary>Handles a removed info: the classes from T0 to T1 in turn; the matching one reports its removal.</summary>
    protected override void OnInfoRemoved((Type InfoType, BaseInfoCore Info) infoData)
    {
        base.OnInfoRemoved(infoData);
        if (infoData.InfoType == _T1Type && infoData.Info is T1 info) OnInfoRemoved(info);
    }

    /// <summary>An info of T1 became known to the initialised system.</summary>
    protected virtual void OnInfoRegistered(T1 info)
    {
    }

    /// <summary>An info of T1 left the registry while the system was initialised.</summary>
    protected virtual void OnInfoRemoved(T1 info)
    {
    }

    /// <summary>Each frame, with the live lists, for an initialised system that carries <see cref="ISystemWithUpdate"/>.</summary>
    protected virtual void OnUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList)
    {
    }

    /// <summary>Each physics step, with the live lists, for an initialised system that carries <see cref="ISystemWithFixedUpdate"/>.</summary>
    protected virtual void OnFixedUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList)
    {
    }

    // A system receives only the hooks of its own number of classes.
    protected sealed override void OnUpdate(LinkedList<T0> info0LinkedList)
    {
    }

    protected sealed override void OnFixedUpdate(LinkedList<T0> info0LinkedList)
    {
    }

    private protected override void CallUpdateHook() => OnUpdate(Info0List, Info1List);

    private protected override void CallFixedUpdateHook() => OnFixedUpdate(Info0List, Info1List);
}
