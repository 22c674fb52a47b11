using Engine;

namespace Zanthope.Common.Modules.UI;

/// <summary>What the window manager's back action needs of a window contract.</summary>
public interface IWindowContract
{
    /// <summary>The command that the back action executes.</summary>
    Command CloseGuarantor { get; }
}
