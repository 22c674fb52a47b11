using Engine;

namespace Zanthope.Common.Creator;

/// <summary>Editor scaffolding without run-time behaviour: it holds the parameters of a window to create.</summary>
public class UIWindowsCreator : Component
{
    public NewUICreationParams NewUI = new();

    /// <summary>The name of the window to create.</summary>
    [Serializable]
    public class NewUICreationParams
    {
        public string Name = "";
    }
}
