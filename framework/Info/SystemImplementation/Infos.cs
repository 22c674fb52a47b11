using System.Collections;
using Engine;
using Zanthope.Common.InfoSystems.InfoImplementation;

namespace Zanthope.Common.InfoSystems.SystemImplementation;

/// <summary>
/// The registry of enabled infos: one linked list per info class (the class an info registers under, not a
/// further derived one), in registration order, with a command after every addition and removal.
/// </summary>
public class Infos : Singleton<Infos>
{
    private bool _logDebug;

    /// <summary>Executed after each addition with the info's class and the info.</summary>
    [NonSerialized] public readonly Command<(Type InfoType, BaseInfoCore Info)> NewInfoAdded = new();

    /// <summary>Executed after each removal with the info's class and the info.</summary>
    [NonSerialized] public readonly Command<(Type InfoType, BaseInfoCore Info)> InfoRemoved = new();

    [NonSerialized] private readonly Dictionary<Type, ICollection> _infos = new();

    /// <summary>Designer data: log every addition and removal.</summary>
    public bool LogDebug { get => _logDebug; set => _logDebug = value; }

    /// <summary>Appends the info to the list of T and hands back its node.</summary>
    public void AddInfo<T>(T newInfo, out LinkedListNode<T> listNode) where T : BaseInfoCore
    {
        ArgumentNullException.ThrowIfNull(newInfo);
        listNode = GetInfosOfType<T>().AddLast(newInfo);
        NewInfoAdded.Execute((typeof(T), newInfo));
        if (_logDebug) Log.Info("[Infos]:\t" + string.Format("Added info of type #{0}#", typeof(T).FullName));
    }

    /// <summary>Removes the node from the list of T; a node never filled, or no longer in the list, changes nothing.</summary>
    public void RemoveInfo<T>(T info, LinkedListNode<T>? listNode) where T : BaseInfoCore
    {
        if (listNode == null || !_infos.TryGetValue(typeof(T), out var found)) return;
        var list = (LinkedList<T>)found;
        if (!ReferenceEquals(listNode.List, list)) return;
        list.Remove(listNode);
        InfoRemoved.Execute((typeof(T), info));
        if (_logDebug) Log.Info("[Infos]:\t" + string.Format("Removed info of type #{0}#", typeof(T).FullName));
    }

    /// <summary>The live list of an info class (a <see cref="LinkedList{T}"/> of it), created empty when missing.</summary>
    public ICollection GetInfosOfType(Type infoType)
    {
        ArgumentNullException.ThrowIfNull(infoType);
        if (!typeof(BaseInfoCore).IsAssignableFrom(infoType))
            throw new ArgumentException($"{infoType.FullName} is not an info class.", nameof(infoType));
        if (_infos.TryGetValue(infoType, out var list)) return list;
        list = (ICollection)Activator.CreateInstance(typeof(LinkedList<>).MakeGenericType(infoType))!;
        _infos[infoType] = list;
        return list;
    }

    /// <summary>The live list of infos of T, created empty when missing.</summary>
    public LinkedList<T> GetInfosOfType<T>() where T : BaseInfoCore
    {
        if (_infos.TryGetValue(typeof(T), out var list)) return (LinkedList<T>)list;
        var created = new LinkedList<T>();
        _infos[typeof(T)] = created;
        return created;
    }
}
