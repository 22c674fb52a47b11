using Engine;

namespace Zanthope.Common;

/// <summary>
/// A contract class T (T derives from <c>Contract&lt;T&gt;</c>). <see cref="Get(Component, string)"/> finds or creates
/// the one contract of T for an owner and identifier; all components of one scene object share it.
/// </summary>
public abstract class Contract<T> : Contract where T : Contract<T>, new()
{
    /// <summary>Every live contract of class T, in creation order.</summary>
    public static List<T> Contracts = new();

    static Contract()
    {
        ContractRegistries.Add(static () => Contracts = new List<T>());
    }

    protected Contract()
    {
    }

    /// <summary>Makes a contract for an owner and adds it to <see cref="Contracts"/>; the identifier stays unset.</summary>
    protected Contract(object target)
    {
        Target = target;
        Initialize();
        Contracts.Add((T)this);
    }

    public static T Get(Component component, string identifier = "")
    {
        if (!component.IsAlive()) throw new ArgumentNullException(nameof(component));
        return Get(component.SceneObject, identifier);
    }

    public static T Get(SceneObject gameObject, string identifier = "")
    {
        if (!gameObject.IsAlive()) throw new ArgumentNullException(nameof(gameObject));
        return Get((object)gameObject, identifier);
    }

    public static T Get(object obj, string identifier = "")
    {
        if (obj == null) throw new ArgumentNullException(nameof(obj));
        var found = Find(obj, identifier);
        if (found != null) return found;
        var contract = new T
        {
            Target = obj,
            Identifier = identifier,
        };
        contract.Initialize();
        Contracts.Add(contract);
        return contract;
    }

    public static T? TryGet(Component component, string identifier = "")
    {
        if (!component.IsAlive()) throw new ArgumentNullException(nameof(component));
        return TryGet(component.SceneObject, identifier);
    }

    public static T? TryGet(SceneObject gameObject, string identifier = "")
    {
        if (!gameObject.IsAlive()) throw new ArgumentNullException(nameof(gameObject));
        return TryGet((object)gameObject, identifier);
    }

    public static T? TryGet(object obj, string identifier = "")
    {
        if (obj == null) throw new ArgumentNullException(nameof(obj));
        return Find(obj, identifier);
    }

    private static T? Find(object owner, string identifier)
    {
        var list = Contracts;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (ReferenceEquals(c.Target, owner) && string.Equals(c.Identifier, identifier, StringComparison.Ordinal)) return c;
        }
        return null;
    }

    /// <summary>The contract of another class for the same owner.</summary>
    public T1 GetSub<T1>(string identifier = "") where T1 : Contract<T1>, new() => Contract<T1>.Get(Target, identifier);

    public override void Dispose()
    {
        Contracts.Remove((T)this);
        base.Dispose();
    }
}
