using Engine;
using Engine.UI;

namespace Zanthope.Common.Misc;

/// <summary>One line of the developer console: a template that the console copies for every shown entry.</summary>
public class DeviceLogUI : Component
{
    private UiText? textUI;

    /// <summary>Template data: the line's text.</summary>
    public UiText? TextUI { get => textUI; set => textUI = value; }

    /// <summary>The shown text ("" without a text component).</summary>
    public string Text => textUI.IsAlive() ? textUI.Text : "";
}
