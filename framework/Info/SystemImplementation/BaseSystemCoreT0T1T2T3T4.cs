using Engine;
using R3;
using Zanthope.Common.InfoSystems.InfoImplementation;

namespace Zanthope.Common.InfoSystems.SystemImplementation;

/// <summary>A system of 5 info classes: the level below plus T4, whose infos are handled after those of the classes before it.</summary>
public abstract class BaseSystemCore<T0, T1, T2, T3, T4> : BaseSystemCore<T0, T1, T2, T3>
    where T0 : BaseInfoCore<T0>
    where T1 : BaseInfoCore<T1>
    where T2 : BaseInfoCore<T2>
    where T3 : BaseInfoCore<T3>
    where T4 : BaseInfoCore<T4>
{
    [NonSerialized] private Type _T4Type = typeof(T4);

    public Type T4Type => _T4Type;

    /// <summary>The registry's live list of T4.</summary>
    public LinkedList<T4> Info4List => InfosContainer.IsAlive() ? InfosContainer.GetInfosOfType<T4>() : s_none;

    private static readonly LinkedList<T4> s_none = new();

    private protected override void SetUpInfoClasses()
    {
        base.SetUpInfoClasses();
        _T4Type = typeof(T4);
    }

    private protected override void ReportFurtherInfos()
    {
        base.ReportFurtherInfos();
        ReportListed(Info4List, OnInfoRegistered);
    }

    /// <summary>Handles an announced info: the classes from T0 to T4 in turn; the matching one reports it when its object is active in the hierarchy.</summary>
    protected override void OnNewInfoAdded((Type InfoType, BaseInfoCore Info) infoData)
    {
        base.OnNewInfoAdded(infoData);
        if (infoData.InfoType == _T4Type && infoData.Info is T4 info && ActiveInHierarchy(info)) OnInfoRegistered(info);
    }

    /// <summary>Handles a removed info: the classes from T0 to T4 in turn; the matching one reports its removal.</summary>
    protected override void OnInfoRemoved((Type InfoType, BaseInfoCore Info) infoData)
    {
        base.OnInfoRemoved(infoData);
        if (infoData.InfoType == _T4Type && infoData.Info is T4 info) OnInfoRemoved(info);
    }

    /// <summary>An info of T4 became known to the initialised system.</summary>
    protected virtual void OnInfoRegistered(T4 info)
    {
    }

    /// <summary>An info of T4 left the registry while the system was initialised.</summary>
    protected virtual void OnInfoRemoved(T4 info)
    {
    }

    /// <summary>Each frame, with the live lists, for an initialised system that carries <see cref="ISystemWithUpdate"/>.</summary>
    protected virtual void OnUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList, LinkedList<T2> info2LinkedList, LinkedList<T3> info3LinkedList, LinkedList<T4> info4LinkedList)
    {
    }

    /// <summary>Each physics step, with the live lists, for an initialised system that carries <see cref="ISystemWithFixedUpdate"/>.</summary>
    protected virtual void OnFixedUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList, LinkedList<T2> info2LinkedList, LinkedList<T3> info3LinkedList, LinkedList<T4> info4LinkedList)
    {
    }

    // A system receives only the hooks of its own number of classes.
    protected sealed override void OnUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList, LinkedList<T2> info2LinkedList, LinkedList<T3> info3LinkedList)
    {
    }

    protected sealed override void OnFixedUpdate(LinkedList<T0> info0LinkedList, LinkedList<T1> info1LinkedList, LinkedList<T2> info2LinkedList, LinkedList<T3> info3LinkedList)
    {
    }

    private protected override void CallUpdateHook() => OnUpdate(Info0List, Info1List, Info2List, Info3List, Info4List);

    private protected override void CallFixedUpdateHook() => OnFixedUpdate(Info0List, Info1List, Info2List, Info3List, Info4List);
}
