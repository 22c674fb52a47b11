using Engine;

namespace Zanthope.Common.Modules.UI;

/// <summary>Base of every window contract: game code opens, hides and closes a window through these commands.</summary>
public abstract class WindowContract<T> : Contract<T>, IWindowContract where T : WindowContract<T>, new()
{
    public readonly Command Open = new();
    public readonly Command Hide = new();
    public readonly Command Close = new();

    public virtual Command CloseGuarantor => Close;
}
