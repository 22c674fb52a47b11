/*
 * Lets callers open, look up and close controllers, show messages and follow stack changes without
 * depending on the implementing class. Controllers are picked by type, given as a type argument
 * bound to GuiControllerBase or as a Type value. Nullable results mean a caller must be ready to
 * get no controller back.
 */
namespace Quorvel.Gui;

/// <summary>How other code reaches the GUI manager: showing, finding and closing controllers, screen messages and the back key.</summary>
public interface IGuiManager
{
    event Action OnBackButton;
    event Action<GuiControllerBase?> TopChanged;
    event Action<GuiControllerBase, bool> OnGuiStackChanged;

    void OnAndroidBackButtonPressed();
    void DisableBackButtonProcessing(bool value, int priority);
    void DisableBackButtonProcessing(bool disable);
    string LastOpenedGui { get; }
    /// <summary>
    /// Can be null as well as empty, so check for both before reading it.
    /// </summary>
    List<string>? OpenedGui { get; }
    IEnumerable<T> GetAll<T>() where T : GuiControllerBase;
    T? TryGet<T>() where T : GuiControllerBase;
    /// <summary>
    /// Returns nothing: the controller reaches the caller only through the callback.
    /// </summary>
    void TryGet<T>(Action<T> callback, bool waitForController) where T : GuiControllerBase;
    T? TryGetOrCreate<T>(DisplayMode mode) where T : GuiControllerBase;
    T? TryGetOrCreate<T>(DisplayMode mode, Action<T>? initMethod) where T : GuiControllerBase;
    GuiControllerBase? TryGet(Type typeToGet);
    T? Show<T>(DisplayMode mode) where T : GuiControllerBase;
    T? Show<T>(DisplayMode mode, Action<T>? initMethod) where T : GuiControllerBase;
    /// <summary>
    /// The type is a runtime value, so the compiler does not check that it derives from
    /// GuiControllerBase, as it does for the generic form.
    /// </summary>
    GuiControllerBase? Show(Type guiType, DisplayMode mode);
    GuiControllerBase? GetStackLast();
    GuiControllerBase? GetStackLast(DisplayMode mode);
    List<GuiControllerBase> GetStack(DisplayMode mode);
    bool HasOpenWindows();
    bool ModalWindowOpened();
    int GetCurrentMaxSortingOrder();
    void ShowAlert(string message);
    void ShowWarning(string message, float delay);
    void ShowMessage(string message);
    void ShowConnection(bool connecting, string message);
    void Close(GuiControllerBase controller, bool animate);
    void Close<T>() where T : GuiControllerBase;
    void CloseAll();
    void CloseAll(Predicate<GuiControllerBase> predicate);
    void ImmediatelyCloseAllExcept(List<Type>? except);
    void CloseAllExcept(List<Type>? except);
    void CloseAllDialogs();
}
