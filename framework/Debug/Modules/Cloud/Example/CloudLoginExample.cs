/*
 * Carries the controls of a login form as plain references and has no behaviour of its own:
 * clicks, typed text and login state are not handled here. The fields start null and the setters
 * also accept null, so a reader has to check before use.
 */
using Engine;
using Engine.UI;

namespace Zanthope.Common.Modules.Cloud.Example;

/// <summary>The example of a cloud login and display name: its buttons, input field and texts; nothing creates it.</summary>
public class CloudLoginExample : Component
{
    private UiButton? _loginButton;
    private UiButton? _setDisplayNameButton;
    private UiInputField? _displayNameInput;
    private UiText? _stateText;
    private UiText? _playerIdText;
    private UiText? _displayNameText;

    public UiButton? LoginButton { get => _loginButton; set => _loginButton = value; }
    public UiButton? SetDisplayNameButton { get => _setDisplayNameButton; set => _setDisplayNameButton = value; }
    public UiInputField? DisplayNameInput { get => _displayNameInput; set => _displayNameInput = value; }
    public UiText? StateText { get => _stateText; set => _stateText = value; }
    public UiText? PlayerIdText { get => _playerIdText; set => _playerIdText = value; }
    public UiText? DisplayNameText { get => _displayNameText; set => _displayNameText = value; }
}
