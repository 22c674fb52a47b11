using Engine;
using Zanthope.Common.Modules.UI;

namespace Quorvel.Glimmoth.UI;

/// <summary>
/// The developer panel's hotkey, on the panel's own object: the key opens the panel through its contract, and
/// closes it again while it is open.
/// </summary>
public class UIDevPanelHotkey : Component
{
    private Key hotkey = Key.F1;

    /// <summary>Designer data: the key that opens and closes the panel.</summary>
    public Key Hotkey { get => hotkey; set => hotkey = value; }

    protected override void OnUpdate()
    {
        if (!Input.KeyDown(hotkey)) return;
        if (UIManagerX.Windows.Resolve<CUIDevPanel>() is not { } panel) return;
        bool open = GetComponent<UIDevPanel>() is { State: VisibilityState.Opened };
        if (open) panel.Close.Execute();
        else panel.Open.Execute();
    }
}
