namespace Quorvel.Gui.GuiPool;

/// <summary>A component told when its pooled object is handed out again and when it is returned.</summary>
public interface IPoolable
{
    void OnSpawn();
    void OnUnspawn();
}
