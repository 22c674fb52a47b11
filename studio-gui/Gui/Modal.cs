using Engine;
using Engine.UI;
using R3;

namespace Quorvel.Gui;

/// <summary>
/// The full-screen blocker under the top dialog. A click on it closes that dialog, unless the dialog is
/// modal; a blocker without a dialog does nothing.
/// </summary>
public class Modal : Component
{
    [NonSerialized] private GuiManager? _guiManager;
    [NonSerialized] private GuiControllerBase? _dialogController;

    public GuiControllerBase? DialogController => _dialogController;
    public GuiManager? GuiManager => _guiManager;

    protected override void OnWake()
    {
        // The template's full-screen button calls OnClicked.
        var button = GetComponentInChildren<UiButton>();
        button?.Clicked.Subscribe(_ => OnClicked()).AddTo(this);
    }

    public void Init(GuiManager guiManager, GuiControllerBase? dialogController)
    {
        _guiManager = guiManager;
        _dialogController = dialogController;
    }

    public void OnClicked()
    {
        if (_dialogController is GuiController controller)
        {
            if (!controller.IsModal) controller.Close();
        }
        else if (_dialogController.IsAlive())
        {
            _guiManager?.Close(_dialogController, true);
        }
    }
}
