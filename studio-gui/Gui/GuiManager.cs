/*
 * Keeps the open GUI controllers in a linked list, whose order decides what the back key reaches,
 * which dialog or screen comes back after a close and where the blocker sits. StartUp has to run
 * before Show, since it sets the root and the factory. Show takes an object from GuiFactory, lets
 * InitController place it and set it up, adds a DisplayVO and refreshes the blocker for dialogs.
 * Close removes the entry at once, while FollowUp waits for the close animation before it brings
 * back what was hidden underneath. The CloseAll variants go through CloseQuietly instead and skip
 * FollowUp.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Quorvel.Gui.Canvases;
using Quorvel.Gui.Controllers;
using Quorvel.Gui.GuiPool;
using Quorvel.Utils;
using R3;
using Zanthope.Common.Extensions;
using ModuleRegistry = Zanthope.Common.Modules.Modules;

namespace Quorvel.Gui;

/// <summary>
/// Shows GUI controllers on one stack over the static canvas, in six display modes: persistent layers, one
/// screen at a time, and dialogs that hide, close or stack over what is below them, with a full-screen
/// blocker under the top dialog. It routes the back key to the top controller, keeps the names of the last
/// ten controllers shown, fades the static canvas's fade layer on the commands of its contract
/// <see cref="CGUI"/>, and hands screen messages to the screen-message controller.
/// </summary>
public class GuiManager : Component, IGuiManager, IDisposable
{
    /// <summary>One entry of the stack: a controller and the mode it was shown in.</summary>
    public class DisplayVO
    {
        public GuiControllerBase Controller;
        /// <summary>
        /// The manager's mode checks read this copy, taken when the controller was shown, and not
        /// the controller's own DisplayMode.
        /// </summary>
        public DisplayMode DisplayMode;

        public DisplayVO(GuiControllerBase controller, DisplayMode displayMode)
        {
            Controller = controller;
            DisplayMode = displayMode;
        }
    }

    private const int OpenedGuiLimit = 10;

    public StaticCanvas? _staticCanvas;
    public DynamicCanvas? _dynamicCanvas;

    [NonSerialized] private Transform? _root;
    [NonSerialized] private GuiFactory? _factory;
    /// <summary>
    /// Runs from bottom (first) to top (last). A new Screen goes in before the lowest Persistent
    /// entry if there is one; any other controller is added at the end.
    /// </summary>
    [NonSerialized] private readonly LinkedList<DisplayVO> _guiStack = new();
    /// <summary>
    /// Can still refer to an object that has been destroyed, so uses test IsAlive and not just
    /// null.
    /// </summary>
    [NonSerialized] private SceneObject? _modal;
    [NonSerialized] private BackButtonListener? _backButtonListener;
    [NonSerialized] private Tween? _fadeTweener;
    [NonSerialized] private readonly CompositeDisposable _lifetimeDisposables = new();
    [NonSerialized] private CGUI? _contract;
    /// <summary>
    /// Priority of the last accepted prioritised call to DisableBackButtonProcessing; calls below
    /// it are ignored.
    /// </summary>
    [NonSerialized] private int _priorityOfDisableBackButtonProcessing;

    /// <summary>
    /// Carries the last controller of the stack, or null when the stack is empty.
    /// </summary>
    public event Action<GuiControllerBase?>? TopChanged;
    /// <summary>
    /// True comes from the generic Show, after the init method has run; false comes from FollowUp
    /// and CloseAllExcept. Show by Type does not raise it for the controller it opens.
    /// </summary>
    public event Action<GuiControllerBase, bool>? OnGuiStackChanged;
#pragma warning disable CS0067 // nothing in the framework raises it; subclasses with a presentation mode do
    public event Action<bool>? PresentationModeChanged;
#pragma warning restore CS0067

    /// <summary>
    /// Newest first, and null until the generic Show has succeeded once. Closing a controller does
    /// not take its name out.
    /// </summary>
    public List<string>? OpenedGui { get; private set; }

    public bool IsPresentation { get; private set; }

    public event Action OnBackButton
    {
        // Subscriptions are passed straight to the listener, so one made before StartUp has found
        // or created it has no effect.
        add { if (_backButtonListener != null) _backButtonListener.OnBackButton += value; }
        remove { if (_backButtonListener != null) _backButtonListener.OnBackButton -= value; }
    }

    public Transform? Root => _root;
    public GuiFactory? Factory => _factory;
    public SceneObject? ModalObject => _modal.IsAlive() ? _modal : null;
    public BackButtonListener? BackButtonListener => _backButtonListener;
    public IReadOnlyCollection<DisplayVO> Stack => _guiStack;
    public Tween? FadeTweener => _fadeTweener;

    // ---------------- lifetime ----------------

    protected override void OnEnable()
    {
        try
        {
            StartUp();
        }
        catch (Exception ex)
        {
            // As an asynchronous start-up step: the error ends only this step.
            Log.Exception(ex, this);
        }
    }

    private void StartUp()
    {
        // The contract comes first because the fade subscriptions and the registration below
        // depend on it. A missing static canvas throws here, and OnEnable logs the exception,
        // leaving the rest of the start-up undone.
        _contract = this.Get<CGUI>();
        _root = _staticCanvas != null ? _staticCanvas.Transform : throw new InvalidOperationException("The GUI manager has no static canvas.");
        _factory = new GuiFactory();

        _backButtonListener = _root.SceneObject.GetComponentInChildren<BackButtonListener>();
        if (_backButtonListener == null)
            _backButtonListener = new SceneObject(nameof(BackButtonListener), _root).AddComponent<BackButtonListener>();
        // Subscribed once, however often the manager is enabled.
        _backButtonListener.OnBackButton -= OnAndroidBackButtonPressed;
        // Removing the handler first makes this repeatable: the listener lives under the canvas
        // and is found again on the next enable, and a second subscription would handle one key
        // press twice.
        _backButtonListener.OnBackButton += OnAndroidBackButtonPressed;

        _contract.DoFadeIn.Subscribe(DoFadeIn).AddTo(_lifetimeDisposables);
        _contract.DoFadeOut.Subscribe(DoFadeOut).AddTo(_lifetimeDisposables);

        // Set before the contract is registered, so whoever finds the contract through the
        // registry already sees a manager in it.
        _contract.GuiManager.Value = this;
        // The handle is not kept: the contract stays registered after the manager is disabled.
        ModuleRegistry.All.Register(_contract);
    }

    /// <summary>
    /// Clear ends the fade subscriptions but leaves the container usable. A disposed container
    /// would dispose whatever the next StartUp adds to it.
    /// </summary>
    protected override void OnDisable() => _lifetimeDisposables.Clear();

    protected override void OnDestroy() => Dispose();

    public virtual void Dispose()
    {
        _lifetimeDisposables.Clear();
        if (_backButtonListener != null) _backButtonListener.OnBackButton -= OnAndroidBackButtonPressed;
    }

    // ---------------- fade ----------------

    private void DoFadeOut(float duration)
    {
        var fade = _staticCanvas?.FadeCanvasGroup;
        if (fade == null)
        {
            Log.Error("No fade canvas group attached");
            return;
        }
        // Moved to the end of its siblings so that the fade layer is drawn over controllers placed
        // under the canvas since the last fade.
        fade.Transform.SetAsLastSibling();
        // Touches are blocked from the start of the fade-out, not from its end, and only if the
        // contract asks for it.
        if (_contract!.IsFadeEffectBlocking.Value) fade.BlocksTouches = true;
        // The running fade is ended first; otherwise two tweens would pull the same alpha towards
        // different values.
        _fadeTweener?.Kill();
        _fadeTweener = fade.TweenAlpha(1f, duration).WithUnscaledTime();
    }

    /// <summary>
    /// Fading in means showing the GUI again: the layer's alpha goes to 0. Touches are released
    /// only when the tween completes, so a blocking layer keeps blocking while it is still partly
    /// visible.
    /// </summary>
    private void DoFadeIn(float duration)
    {
        var fade = _staticCanvas?.FadeCanvasGroup;
        if (fade == null)
        {
            Log.Error("No fade canvas group attached");
            return;
        }
        _fadeTweener?.Kill();
        _fadeTweener = fade.TweenAlpha(0f, duration).WithUnscaledTime().OnComplete(() => fade.BlocksTouches = false);
    }

    // ---------------- back key ----------------

    public void OnAndroidBackButtonPressed()
    {
        // Works from the top down on a copy, because a controller may close itself or others while
        // handling the key, which would break enumeration of the live list.
        foreach (var entry in _guiStack.Reverse().ToArray())
        {
            // A controller still in the copy may have been destroyed by a handler called earlier
            // in this loop.
            if (!entry.Controller.IsAlive()) continue;
            if (entry.Controller.OnAndroidBackButton()) return;
        }
        // Reached only when no living controller in the stack returned true, which includes an
        // empty stack.
        OnAndroidBackButtonPressedAndNobodyCares();
    }

    protected virtual void OnAndroidBackButtonPressedAndNobodyCares()
    {
    }

    public void DisableBackButtonProcessing(bool value, int priority)
    {
        // An equal priority is accepted. After a call with true and 5, a call with false and 3
        // changes nothing, while false and 5 turns processing on again.
        if (priority < _priorityOfDisableBackButtonProcessing) return;
        if (_backButtonListener != null) _backButtonListener.DisableProcessing = value;
        _priorityOfDisableBackButtonProcessing = priority;
    }

    /// <summary>
    /// Sets the listener directly: it neither checks nor changes the stored priority.
    /// </summary>
    public void DisableBackButtonProcessing(bool disable)
    {
        if (_backButtonListener != null) _backButtonListener.DisableProcessing = disable;
    }

    // ---------------- queries ----------------

    public string LastOpenedGui => OpenedGui is { Count: > 0 } list ? list[0] : "";

    /// <summary>
    /// The result is a separate list in stack order, bottom first, so callers may close controllers
    /// while going through it.
    /// </summary>
    public IEnumerable<T> GetAll<T>() where T : GuiControllerBase =>
        _guiStack.Select(e => e.Controller).OfType<T>().ToList();

    /// <summary>
    /// Searches from the bottom, so with several matches the lowest entry wins. Subclasses of T
    /// match too, and hidden controllers are found like visible ones.
    /// </summary>
    public virtual T? TryGet<T>() where T : GuiControllerBase
    {
        foreach (var entry in _guiStack)
            if (entry.Controller is T t) return t;
        return null;
    }

    /// <summary>
    /// Without waiting, the callback runs at once or not at all. With waiting, the search is
    /// repeated in a routine until a match turns up, and the callback then runs once.
    /// </summary>
    public virtual void TryGet<T>(Action<T> callback, bool waitForController) where T : GuiControllerBase
    {
        if (waitForController)
        {
#pragma warning disable CS0618 // the persistent routine host is what code without a component of its own runs on
            CoroutineExtention.Run(WaitForController(callback));
#pragma warning restore CS0618
            return;
        }
        if (TryGet<T>() is { } found) callback(found);
    }

    private IEnumerator WaitForController<T>(Action<T> callback) where T : GuiControllerBase
    {
        while (true)
        {
            if (TryGet<T>() is { } found)
            {
                callback(found);
                yield break;
            }
            // Gives up control until the routine's next step, then searches the stack again; there
            // is no time limit.
            yield return null;
        }
    }

    public virtual GuiControllerBase? TryGet(Type typeToGet)
    {
        foreach (var entry in _guiStack)
            if (typeToGet.IsInstanceOfType(entry.Controller)) return entry.Controller;
        return null;
    }

    /// <summary>
    /// The mode counts only when a controller has to be created; one already open is returned in
    /// whatever mode it was shown.
    /// </summary>
    public virtual T? TryGetOrCreate<T>(DisplayMode mode) where T : GuiControllerBase => TryGet<T>() ?? Show<T>(mode);

    /// <summary>
    /// The init method runs only for a newly shown controller, not for one that was already open.
    /// </summary>
    public virtual T? TryGetOrCreate<T>(DisplayMode mode, Action<T>? initMethod) where T : GuiControllerBase =>
        TryGet<T>() ?? Show(mode, initMethod);

    public GuiControllerBase? GetStackLast() => _guiStack.Last?.Value.Controller;

    public GuiControllerBase? GetStackLast(DisplayMode mode)
    {
        for (var node = _guiStack.Last; node != null; node = node.Previous)
            if (node.Value.DisplayMode == mode) return node.Value.Controller;
        return null;
    }

    public List<GuiControllerBase> GetStack(DisplayMode mode) =>
        _guiStack.Where(e => e.DisplayMode == mode).Select(e => e.Controller).ToList();

    /// <summary>
    /// Goes by the controller's own canvas, whereas ModalWindowOpened goes by the mode of the
    /// entry.
    /// </summary>
    public bool HasOpenWindows() => _guiStack.Any(e => e.Controller is GuiController { OwnCanvas: not null });

    public bool ModalWindowOpened() => _guiStack.Any(e => GuiControllerBase.IsDialog(e.DisplayMode));

    public int GetCurrentMaxSortingOrder()
    {
        // Starting from 0 means that an empty stack, or one with only negative orders, gives 0.
        int max = 0;
        foreach (var entry in _guiStack)
            if (entry.Controller is GuiController c && c.SortingOrder > max) max = c.SortingOrder;
        return max;
    }

    // ---------------- screen messages ----------------

    public virtual void ShowAlert(string message) => TryGetOrCreate<ScreenMessage>(DisplayMode.Persistent)?.ShowAlert(message);

    /// <summary>
    /// Like the other message methods, opens the message controller on first use and reuses it
    /// afterwards. If it cannot be shown, the null check drops the message.
    /// </summary>
    public virtual void ShowWarning(string message, float delay) => TryGetOrCreate<ScreenMessage>(DisplayMode.Persistent)?.ShowWarning(message, delay);

    public virtual void ShowMessage(string message) => TryGetOrCreate<ScreenMessage>(DisplayMode.Persistent)?.ShowMessage(message);

    public virtual void ShowConnection(bool connecting, string message) =>
        TryGetOrCreate<ScreenMessage>(DisplayMode.Persistent)?.ShowConnection(connecting, message);

    // ---------------- showing ----------------

    public T? Show<T>(DisplayMode mode) where T : GuiControllerBase => Show<T>(mode, null);

    /// <summary>
    /// The init method runs when the controller is already on the stack and AnimateOpen has been
    /// called, so listeners to TopChanged may see it before it is initialised. On failure the
    /// result is null and neither the init method nor the name list is touched.
    /// </summary>
    public T? Show<T>(DisplayMode mode, Action<T>? initMethod) where T : GuiControllerBase
    {
        QuorvelLog.Log(string.Format("Show GUI: {0} with mode {1}", typeof(T).Name, mode));
        var controller = UiShow<T>(mode);
        if (controller == null) return null;
        initMethod?.Invoke(controller);
        controller.Transform.LocalRotation = Quaternion.Identity;
        if (mode == DisplayMode.DialogCloseOthers && controller is GuiController gc)
        {
            // The blocker's order is derived from the dialog's canvas, so it has to be worked out
            // again after the dialog's order is reset.
            gc.ResetSortingOrder();
            UpdateModal();
        }
        OpenedGui ??= new List<string>();
        OpenedGui.Insert(0, typeof(T).Name);
        // At most one name is added per call, so removing one is enough: the eleventh name pushes
        // out the oldest.
        if (OpenedGui.Count > OpenedGuiLimit) OpenedGui.RemoveAt(OpenedGui.Count - 1);
        OnGuiStackChanged?.Invoke(controller, true);
        return controller;
    }

    /// <summary>
    /// Lets a subclass change how the generic Show obtains its controller while the init method,
    /// name list and event stay the same.
    /// </summary>
    protected virtual T? UiShow<T>(DisplayMode mode) where T : GuiControllerBase => Show(typeof(T), mode) as T;

    public virtual GuiControllerBase? Show(Type guiType, DisplayMode mode)
    {
        // Both are set in StartUp, so showing anything before the manager has been enabled is an
        // error.
        if (_factory == null || _root == null) throw new InvalidOperationException("The GUI manager has not started.");
        // A new object is made before the screens below are closed or hidden: when there is nothing to show (no
        // template, or no controller on its root) the stack and what is on screen stay exactly as they were. A kept
        // object is taken only after them, since closing a screen that is that very object puts it away.
        SceneObject? obj = null;
        if (!_factory.Keeps(guiType))
        {
            obj = _factory.CreateGuiObject(guiType);
            if (obj == null || !HasController(obj, guiType)) return null;
        }

        if (mode == DisplayMode.DialogHideScreen)
        {
            // Screens are only hidden here and stay on the stack; FollowUp shows the topmost one
            // again once the last dialog has closed.
            foreach (var entry in _guiStack.Where(e => e.DisplayMode == DisplayMode.Screen).ToArray()) entry.Controller.Hide(true);
        }
        else if (mode == DisplayMode.Screen)
        {
            // The copy is needed because Close removes entries from the list being searched.
            foreach (var entry in _guiStack.Where(e => e.DisplayMode == DisplayMode.Screen).ToArray()) Close(entry.Controller, true);
        }

        // Still null only when the factory reported a kept object above.
        obj ??= _factory.CreateGuiObject(guiType);
        if (obj == null || !HasController(obj, guiType)) return null;
        var controller = (GuiControllerBase)obj.GetComponent(guiType)!;

        controller.AnimateOpen();
        // Done before the entry is added, so that hiding the dialogs already open does not hide
        // the new one.
        var vo = InitController(controller, mode, out var firstPersistent);

        if (mode == DisplayMode.Screen && firstPersistent != null)
        {
            // The persistent layer's index is read before the move. The new screen takes that
            // place, so it lies below the layer in the hierarchy just as it does in the stack.
            // TopChanged is not raised here, since the last entry stays the same.
            int sibling = firstPersistent.Value.Controller.Transform.GetSiblingIndex();
            _guiStack.AddBefore(firstPersistent, vo);
            controller.Transform.SetSiblingIndex(sibling);
            return controller;
        }

        _guiStack.AddLast(vo);
        TopChanged?.Invoke(GetStackLast());
        if (GuiControllerBase.IsDialog(mode))
        {
            // One blocker serves all open dialogs, so it is created only if none is alive. Without
            // a template it stays null, and the dialog opens without it.
            if (!_modal.IsAlive())
            {
                _modal = _factory.CreateModalObject();
                if (_modal != null) PlaceUnderRoot(_modal.Transform);
            }
            UpdateModal();
        }
        if (mode == DisplayMode.DialogCloseOthers)
        {
            // The new dialog is already last in the stack, so FollowUp finds it as the top dialog.
            // Closing the others first would bring back a hidden dialog that is itself about to be
            // closed, and would remove the blocker after the last one.
            foreach (var entry in _guiStack.Where(e => GuiControllerBase.IsDialog(e.DisplayMode) && e.Controller != controller).ToArray())
                Close(entry.Controller, true);
        }
        return controller;
    }

    private bool HasController(SceneObject obj, Type guiType)
    {
        if (obj.GetComponent(guiType) is GuiControllerBase) return true;
        QuorvelLog.LogErrorFormat("Template {0} has no {1} on its root", GuiFactory.PathOf(guiType), guiType.FullName);
        // An object the factory keeps is left alone, as it will be handed out again; any other
        // would remain in the scene with nobody holding it.
        if (!_factory!.ReusingObjects.Values.Contains(obj)) SceneObject.Destroy(obj);
        return false;
    }

    private DisplayVO InitController(GuiControllerBase controller, DisplayMode mode, out LinkedListNode<DisplayVO>? firstPersistent)
    {
        SetEnvironment(controller);
        PlaceUnderRoot(controller.Transform);
        var vo = new DisplayVO(controller, mode);
        controller.Setup(mode);
        firstPersistent = null;
        // Stops at the first match, which is the lowest persistent layer, so a screen ends up
        // beneath the persistent entries.
        for (var node = _guiStack.First; node != null; node = node.Next)
            if (node.Value.DisplayMode == DisplayMode.Persistent)
            {
                firstPersistent = node;
                break;
            }
        // Plain Dialog is left out on purpose of this list: it opens over the other dialogs and
        // leaves them visible.
        if (mode is DisplayMode.DialogAddFront or DisplayMode.DialogCloseOthers or DisplayMode.DialogHideScreen)
            foreach (var entry in _guiStack.Where(e => GuiControllerBase.IsDialog(e.DisplayMode)).ToArray()) entry.Controller.Hide(true);
        return vo;
    }

    /// <summary>Under the static canvas at its origin, unit scale, filling the rectangle of its anchors.</summary>
    private void PlaceUnderRoot(Transform t)
    {
        t.SetParent(_root, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        if (t is UiRect rect)
        {
            // With both offsets at zero the rectangle's edges lie exactly on its anchors.
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
    }

    protected virtual void SetEnvironment(GuiControllerBase controller)
    {
        if (controller is GuiController gc) gc.SetEnvironment(this);
    }

    protected virtual void InitModal(GuiControllerBase? dialog)
    {
        if (!_modal.IsAlive()) return;
        _modal.Transform.LocalRotation = Quaternion.Identity;
        _modal.GetComponent<Modal>()?.Init(this, dialog);
    }

    /// <summary>Puts the blocker directly below the top dialog, in the hierarchy and in sorting order.</summary>
    protected virtual void UpdateModal()
    {
        if (!_modal.IsAlive()) return;
        // Taking the blocker to the end first gives the dialogs the indexes they have without it.
        // With a screen at 0, the blocker at 1 and a dialog at 2, the dialog moves to 1; putting
        // the blocker at 1 then pushes the dialog back to 2. Using the old index 2 would leave the
        // blocker above the dialog.
        _modal.Transform.SetAsLastSibling();
        int best = 0;
        GuiControllerBase? found = null;
        foreach (var entry in _guiStack)
        {
            if (!GuiControllerBase.IsDialog(entry.DisplayMode)) continue;
            int index = entry.Controller.Transform.GetSiblingIndex();
            if (index > best)
            {
                best = index;
                found = entry.Controller;
            }
        }
        // Inserting at the dialog's own index moves the dialog up by one, which puts the blocker
        // directly beneath it.
        _modal.Transform.SetSiblingIndex(found != null ? best : 0);
        InitModal(found);

        GuiController? top = null;
        // Searched separately from the dialog above, because sorting depends on the topmost
        // GuiController that has its own canvas.
        for (var node = _guiStack.Last; node != null; node = node.Previous)
            if (node.Value.Controller is GuiController { OwnCanvas: not null } gc)
            {
                top = gc;
                break;
            }
        if (top?.OwnCanvas is { } topCanvas)
        {
            // Own canvases are sorted by number, not by place in the hierarchy, so the blocker
            // needs one as well: with the top canvas at 20 it gets 19.
            var canvas = _modal.GetComponent<Canvas>() ?? _modal.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortOrder = topCanvas.SortOrder - 1;
        }
    }

    // ---------------- closing ----------------

    public virtual void Close(GuiControllerBase controller, bool animate)
    {
        QuorvelLog.Log(string.Format("Close GUI: {0}", controller.GetType().Name));
        LinkedListNode<DisplayVO>? node = null;
        for (var n = _guiStack.First; n != null; n = n.Next)
            if (ReferenceEquals(n.Value.Controller, controller))
            {
                node = n;
                break;
            }
        // A controller leaves the stack as soon as its closing begins, so a second Close during
        // the animation ends here with a warning.
        if (node == null)
        {
            QuorvelLog.LogWarningFormat("Cannot close screen {0}. It's not in the GUI stack", controller.GetType().FullName);
            return;
        }
        var entry = node.Value;
        // Removed before the animation starts, so queries and the back key no longer find a
        // controller that is on its way out.
        _guiStack.Remove(node);
        if (animate)
        {
            // Has to be set before AnimateClose, whose base version calls OnClose straight away.
            controller.OnClose = OneShot(controller, () =>
            {
                DestroyController(controller);
                FollowUp(entry);
            });
            controller.AnimateClose();
        }
        else
        {
            DestroyController(controller);
            FollowUp(entry);
        }
    }

    // The replaced close callback runs once: a later close raised on a kept controller does not repeat it.
    private static Action OneShot(GuiControllerBase controller, Action action) => () =>
    {
        // Reset before the action runs, so that a close raised from within the action cannot start
        // it again.
        controller.OnClose = static () => { };
        action();
    };

    /// <summary>
    /// Does nothing for a controller that is already dead, for example one destroyed with its scene
    /// during the close animation.
    /// </summary>
    private void DestroyController(GuiControllerBase controller)
    {
        if (!controller.IsAlive()) return;
        controller.Dispose();
        var obj = controller.SceneObject;
        if (controller.DontDestroyWhenClose)
        {
            PoolableUtils.NotifyUnspawn(obj);
            // The object stays under the canvas, inactive, until the factory activates it for the
            // next show.
            obj.SetActive(false);
        }
        else
        {
            // Detached first, so that it is out of the sibling order before UpdateModal reads the
            // indexes.
            obj.Transform.SetParent(null);
            SceneObject.Destroy(obj);
        }
    }

    /// <summary>
    /// Restores one level per close. With a hidden screen, a hidden dialog A and a visible dialog
    /// B, closing B shows A and moves the blocker under it; closing A then removes the blocker and
    /// shows the screen. Closing a screen or a persistent layer only raises the two events.
    /// </summary>
    private void FollowUp(DisplayVO closed)
    {
        bool wasDialog = GuiControllerBase.IsDialog(closed.DisplayMode);
        if (wasDialog && TopDialog() is { } dialog && dialog.IsHidden)
        {
            dialog.Hide(false);
            dialog.AnimateOpen();
        }
        TopChanged?.Invoke(GetStackLast());
        if (wasDialog)
        {
            // Asked again after TopChanged, because a listener may have opened or closed a dialog
            // in the meantime.
            if (TopDialog() == null)
            {
                DestroyModal();
                var screen = GetStackLast(DisplayMode.Screen);
                if (screen != null && screen.IsHidden)
                {
                    screen.Hide(false);
                    screen.AnimateOpen();
                }
            }
            else
            {
                UpdateModal();
            }
        }
        OnGuiStackChanged?.Invoke(closed.Controller, false);
    }

    private GuiControllerBase? TopDialog()
    {
        for (var node = _guiStack.Last; node != null; node = node.Previous)
            if (GuiControllerBase.IsDialog(node.Value.DisplayMode)) return node.Value.Controller;
        return null;
    }

    private void DestroyModal()
    {
        if (_modal.IsAlive())
        {
            _modal.Transform.SetParent(null);
            SceneObject.Destroy(_modal);
        }
        // Cleared so that the next dialog creates a new blocker.
        _modal = null;
    }

    // Closes with the close animation; the controller destroys itself when it ends, with no follow-up.
    private void CloseQuietly(GuiControllerBase controller)
    {
        controller.OnClose = OneShot(controller, () => DestroyController(controller));
        controller.AnimateClose();
    }

    public void Close<T>() where T : GuiControllerBase
    {
        // Matches subclasses of T as well and closes all matching entries, each with its animation
        // and follow-up.
        foreach (var entry in _guiStack.Where(e => e.Controller is T).ToArray()) Close(entry.Controller, true);
    }

    public void CloseAllDialogs()
    {
        foreach (var entry in _guiStack.Where(e => GuiControllerBase.IsDialog(e.DisplayMode)).ToArray()) Close(entry.Controller, true);
    }

    public virtual void CloseAll()
    {
        DestroyModal();
        var all = _guiStack.ToArray();
        // Emptied before any close animation starts, so callbacks that run during it see an empty
        // stack. This method itself raises neither TopChanged nor OnGuiStackChanged.
        _guiStack.Clear();
        foreach (var entry in all) CloseQuietly(entry.Controller);
    }

    public virtual void CloseAll(Predicate<GuiControllerBase> predicate)
    {
        DestroyModal();
        var all = _guiStack.ToArray();
        // The stack is rebuilt from the entries the predicate rejects, which keeps them in their
        // earlier order.
        _guiStack.Clear();
        foreach (var entry in all)
        {
            if (predicate(entry.Controller)) CloseQuietly(entry.Controller);
            else _guiStack.AddLast(entry);
        }
    }

    public virtual void CloseAllExcept(List<Type>? except)
    {
        // Listing the Modal type keeps the blocker alive; a null list closes everything, blocker
        // included.
        if (except == null || !except.Contains(typeof(Modal))) DestroyModal();
        foreach (var entry in _guiStack.ToArray())
        {
            // Compares exact types: listing a base class does not spare a controller of a derived
            // class.
            if (except != null && except.Contains(entry.Controller.GetType())) continue;
            _guiStack.Remove(entry);
            CloseQuietly(entry.Controller);
            // Raised as soon as the closing has been started, whereas Close raises it only after
            // the animation has ended.
            OnGuiStackChanged?.Invoke(entry.Controller, false);
        }
        TopChanged?.Invoke(GetStackLast());
    }

    public void ImmediatelyCloseAllExcept(List<Type>? except)
    {
        // Has to come before CloseAllExcept, which starts the close animations.
        foreach (var entry in _guiStack)
            if (entry.Controller is GuiController gc) gc.DisableAnimation();
        CloseAllExcept(except);
    }
}
