using Quorvel.Gui;

namespace Gui.Tests.Support;

/// <summary>The GUI manager with its back-key hook counted.</summary>
public class TestGuiManager : GuiManager
{
    public int NobodyCares;

    protected override void OnAndroidBackButtonPressedAndNobodyCares() => NobodyCares++;
}
