using System.Collections;
using Engine;
using Engine.UI;
using Quorvel.Gui.Canvases;
using Quorvel.Utils;
using R3;

namespace Quorvel.Gui;

/// <summary>
/// A GUI controller with open and close animations (an animator's "open" and "close" clips, a gentle clip
/// animation, a cross-fade of its canvas group or a popup of its elements) and, as a dialog, a sorting order
/// two above the highest dialog below it. Subclasses fill <see cref="Init"/> and keep their subscriptions in
/// <see cref="LifetimeDisposables"/> and <see cref="ButtonBindings"/>, which a close ends.
/// </summary>
public class GuiController : GuiControllerBase
{
    public enum AnimationType
    {
        None = 0,
        Animator = 1,
        GentleAnimation = 2,
        CrossFade = 3,
        PopupTweener = 4,
    }

    /// <summary>The clip indexes of a gentle animation's open and close clips.</summary>
    public enum GentleAnimationType
    {
        Open = 0,
        Close = 1,
    }

    public AnimationType _animationType = AnimationType.CrossFade;
    public GentleAnimation? _gentleAnimation;
    public GuiPopupTweener? _popupTweener;
    /// <summary>Alpha units per second of the cross-fade.</summary>
    public float _crossFadeSpeed = 4f;
    public float _openSpeed = 1f;
    public float _closeSpeed = 1f;
    /// <summary>Keep the canvas's own sorting order instead of stacking above the dialogs below.</summary>
    public bool forceNoAutoSorting;

    [NonSerialized] private GuiManager? _guiManager;
    [NonSerialized] private bool _isDialogOpened;
    [NonSerialized] private bool _closing;
    [NonSerialized] private bool _animationDisabled;
    [NonSerialized] private readonly CompositeDisposable _lifetimeDisposables = new();
    [NonSerialized] private readonly CompositeDisposable _buttonBindings = new();
    [NonSerialized] protected Routine? currentAnimationCoroutine;

    /// <summary>The sorting order relative to the static canvas.</summary>
    public int SortingOrder { get; set; }

    /// <summary>A modal dialog is not closed by a click on the blocker.</summary>
    public virtual bool IsModal { get; protected set; }

    public CompositeDisposable LifetimeDisposables => _lifetimeDisposables;
    public CompositeDisposable ButtonBindings => _buttonBindings;
    public GuiManager? GuiManager => _guiManager;
    public bool IsDialogOpened => _isDialogOpened;
    public bool IsClosing => _closing;
    public bool AnimationDisabled => _animationDisabled;
    public Routine? CurrentAnimationCoroutine => currentAnimationCoroutine;

    protected override void OnStart()
    {
        if (_closing) return;
        if (_gentleAnimation == null)
        {
            _gentleAnimation = GetComponent<GentleAnimation>();
            if (_gentleAnimation == null)
                foreach (var child in Transform.Children)
                    if (child.SceneObject.GetComponent<GentleAnimation>() is { } found)
                    {
                        _gentleAnimation = found;
                        break;
                    }
        }
        _ = Init();
    }

    /// <summary>A hook for subclasses, run at start.</summary>
    public virtual Task Init() => Task.CompletedTask;

    public override void Setup(DisplayMode displayMode)
    {
        base.Setup(displayMode);
        var canvas = OwnCanvas;
        if (canvas != null)
        {
            SortingOrder = canvas.OwnSortOrder;
            if (!forceNoAutoSorting)
            {
                SortingOrder = (_guiManager?.GetCurrentMaxSortingOrder() ?? 0) + 2;
                canvas.OverrideSorting = true;
                canvas.SortOrder = StaticSortOrder() + SortingOrder;
            }
        }
        // The engine's canvases take the pointer by themselves: there is no separate raycaster to add.
    }

    /// <summary>Puts the own canvas back to two above the static canvas (its <see cref="SortingOrder"/> stays).</summary>
    public void ResetSortingOrder()
    {
        if (OwnCanvas is { } canvas) canvas.SortOrder = StaticSortOrder() + 2;
    }

    private static int StaticSortOrder() => StaticCanvas.Instance?.CanvasObject?.SortOrder ?? 0;

    public void DisableAnimation() => _animationDisabled = true;

    public virtual void StopCurrentAnimationCoroutine()
    {
        if (currentAnimationCoroutine != null) StopRoutine(currentAnimationCoroutine);
        currentAnimationCoroutine = null;
    }

    public virtual void SetEnvironment(GuiManager guiManager) => _guiManager = guiManager;

    public override void AnimateOpen()
    {
        if (_animationDisabled)
        {
            FinishOpen();
            return;
        }
        switch (_animationType)
        {
            case AnimationType.None:
                FinishOpen();
                break;
            case AnimationType.Animator:
                Animate("open", _openSpeed, FinishOpen);
                break;
            case AnimationType.GentleAnimation:
                StopCurrentAnimationCoroutine();
                if (_gentleAnimation != null)
                {
                    _gentleAnimation.Stop();
                    _gentleAnimation.PlayClipByIndex((int)GentleAnimationType.Open, _ => FinishOpen());
                }
                else
                {
                    QuorvelLog.LogWarningFormat("No GentleAnimation for {0}", GetType().FullName);
                    FinishOpen();
                }
                break;
            case AnimationType.CrossFade:
                StopCurrentAnimationCoroutine();
                CanvasGroup.Alpha = 0f;
                currentAnimationCoroutine = CrossFadeAlpha(1f, _crossFadeSpeed, 0f, () =>
                {
                    currentAnimationCoroutine = null;
                    FinishOpen();
                });
                break;
            case AnimationType.PopupTweener:
                if (_popupTweener != null) _popupTweener.StartOpenTween();
                else QuorvelLog.LogWarningFormat("No PopupFX for {0}", GetType().FullName);
                FinishOpen();
                break;
        }
    }

    private void FinishOpen()
    {
        _isDialogOpened = true;
        OnOpen();
    }

    public override void AnimateClose()
    {
        _closing = true;
        if (_animationDisabled)
        {
            OnClose();
            return;
        }
        switch (_animationType)
        {
            case AnimationType.None:
                OnClose();
                break;
            case AnimationType.Animator:
                if (currentAnimationCoroutine != null)
                {
                    // Still in the open wait: the close finishes at once, without the "close" animation.
                    StopCurrentAnimationCoroutine();
                    OnClose();
                }
                else
                {
                    Animate("close", _closeSpeed, () => OnClose());
                }
                break;
            case AnimationType.GentleAnimation:
                StopCurrentAnimationCoroutine();
                if (_gentleAnimation != null)
                {
                    _gentleAnimation.Stop();
                    _gentleAnimation.PlayClipByIndex((int)GentleAnimationType.Close, _ => OnClose());
                }
                else
                {
                    QuorvelLog.LogWarningFormat("No GentleAnimation for {0}", GetType().FullName);
                    OnClose();
                }
                break;
            case AnimationType.CrossFade:
            case AnimationType.PopupTweener:
                StopCurrentAnimationCoroutine();
                CanvasGroup.Alpha = 1f;
                currentAnimationCoroutine = CrossFadeAlpha(0f, _crossFadeSpeed, 0f, () => OnClose());
                break;
        }
    }

    /// <summary>Sets the animators' trigger of that name and calls <paramref name="done"/> after the longest such clip (game time).</summary>
    public void Animate(string animationName, float speed, Action? done)
    {
        StopCurrentAnimationCoroutine();
        currentAnimationCoroutine = StartRoutine(AnimatorWait(animationName, speed, done));
    }

    private IEnumerator AnimatorWait(string animationName, float speed, Action? done)
    {
        float time = GetAnimationTime(animationName, speed, true);
        yield return new WaitSeconds(time);
        currentAnimationCoroutine = null;
        done?.Invoke();
    }

    /// <summary>The longest clip of that name among the animators here and below, divided by the speed they are set to.</summary>
    public float GetAnimationTime(string animationName, float speed, bool activateAnimation)
    {
        float longest = 0f;
        foreach (var animator in GetComponentsInChildren<Animator>())
        {
            animator.Speed = speed;
            foreach (var clip in animator.Clips)
            {
                if (clip.Name != animationName) continue;
                if (activateAnimation) animator.SetTrigger(animationName);
                longest = MathF.Max(longest, clip.Length);
                break;
            }
        }
        return speed != 0f ? longest / speed : longest;
    }

    /// <summary>Asks the manager to close this controller with its close animation.</summary>
    public override void Close() => _guiManager?.Close(this, true);

    /// <summary>Ends the controller's subscriptions, has the manager close it without animation, then raises <see cref="GuiControllerBase.OnClose"/>.</summary>
    public virtual void CloseImmediate()
    {
        _lifetimeDisposables.Clear();
        _buttonBindings.Clear();
        _guiManager?.Close(this, false);
        OnClose();
    }

    public override bool OnAndroidBackButton()
    {
        if (DisplayMode is DisplayMode.Persistent or DisplayMode.Screen) return false;
        Close();
        return true;
    }

    public override void Dispose()
    {
        _lifetimeDisposables.Clear();
        _buttonBindings.Clear();
        _isDialogOpened = false;
        _closing = false;
    }
}
