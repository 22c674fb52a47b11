using Glimmoth.Content.Templates.Gui;

namespace Gui.Tests.Support;

/// <summary>The state names of the content's open/close animator.</summary>
public static class GuiKitStates
{
    public const string Open = GuiKit.OpenState;
    public const string Close = GuiKit.CloseState;
}
