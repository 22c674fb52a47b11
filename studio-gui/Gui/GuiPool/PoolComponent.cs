using Engine;

namespace Quorvel.Gui.GuiPool;

/// <summary>Marks a copy made by a <see cref="Pool"/> and knows its pool.</summary>
public class PoolComponent : Component
{
    [NonSerialized] private Pool? _pool;

    public Pool? Pool
    {
        get => _pool;
        set => _pool = value;
    }

    /// <summary>Returns this object to its pool.</summary>
    public void Unspawn() => _pool?.Unspawn(SceneObject);
}
