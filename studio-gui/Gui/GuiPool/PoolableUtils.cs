using Engine;

namespace Quorvel.Gui.GuiPool;

/// <summary>Tells every <see cref="IPoolable"/> component of an object tree, inactive ones included, that it was spawned or returned.</summary>
public static class PoolableUtils
{
    public static void NotifySpawn(SceneObject root)
    {
        foreach (var p in root.GetComponentsInChildren<IPoolable>(includeInactive: true)) p.OnSpawn();
    }

    public static void NotifyUnspawn(SceneObject root)
    {
        foreach (var p in root.GetComponentsInChildren<IPoolable>(includeInactive: true)) p.OnUnspawn();
    }
}
