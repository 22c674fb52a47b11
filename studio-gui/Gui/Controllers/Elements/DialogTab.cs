using Engine;
using Engine.UI;
using Quorvel.Utils.GuiEffect;

namespace Quorvel.Gui.Controllers.Elements;

/// <summary>One tab of a dialog's tab row: a button with a selected and a deselected view; a disabled tab is greyed and cannot be pressed.</summary>
public class DialogTab : Component
{
    public string? _id;
    public UiButton? _button;
    public SceneObject? _selectedView;
    public SceneObject? _deselectedView;
    [NonSerialized] private bool _selected;
    public bool _enabled = true;

    public string? Id => _id;
    public UiButton? Button => _button;

    public virtual bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            _selectedView?.SetActive(value);
            _deselectedView?.SetActive(!value);
        }
    }

    /// <summary>The tab's own enabled state (not the component's flag, which stays on).</summary>
    public new virtual bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (value)
            {
                if (_deselectedView != null) GuiEffect.Reset(_deselectedView, this);
            }
            else
            {
                Selected = false;
                if (_deselectedView != null) GuiEffect.Desaturate(_deselectedView, this, true, null);
            }
            if (_button != null) _button.Interactable = _enabled;
        }
    }
}
