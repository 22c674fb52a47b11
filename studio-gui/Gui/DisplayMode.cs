namespace Quorvel.Gui;

/// <summary>How the GUI manager shows a controller: a persistent layer, the one screen, or one of four kinds of dialog.</summary>
public enum DisplayMode
{
    Persistent = 0,
    Screen = 1,
    DialogAddFront = 2,
    DialogCloseOthers = 3,
    DialogHideScreen = 4,
    Dialog = 5,
}
