using Engine;
using Engine.UI;

namespace Quorvel.Gui.Controllers.Elements;

/// <summary>The "connecting" indicator: a label and the animated radio icon.</summary>
public class ConnectionElement : Component
{
    public UiText? _label;
    public ConnectingIcon? _connectingIcon;

    public void Show(bool show, string text)
    {
        if (_label != null) _label.Text = text;
        bool active = SceneObject.ActiveInHierarchy;
        if (show == active) return;
        _connectingIcon?.Show(show);
        SceneObject.SetActive(show);
    }
}
