using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Quorvel.Gui.GuiPool;

namespace Quorvel.UI.Tutorial;

/// <summary>
/// A button for GUI templates: a short press-and-release scale animation about a chosen point, an optional
/// long press (which then does not also click), listeners that run before the click listeners, and lock
/// owners: while any owner holds a lock the button component is off and ignores the pointer.
/// </summary>
public class SpecialButton : UiButton, IPoolable
{
    private const float LegTime = 0.05f;

    public string? TutorialName;
    public bool LockOnBatch = true;
    public bool DesaturateTextOnLock;
    public string? ClickSound;
    public bool HandlesLongPress;
    public float LongPressTimeout = 1f;
    /// <summary>What the press animation scales; the button's own rectangle when unset.</summary>
    public UiRect? ScaleTarget;
    [NonSerialized] public readonly Command onLongPress = new();

    [NonSerialized] private readonly List<object> _locks = new();
    [NonSerialized] private bool _held;
    [NonSerialized] private List<Action> _beforeClick = new();

    public bool EnableAnimation = true;
    /// <summary>The point of the target, in fractions of its rectangle, that stays in place while it scales.</summary>
    public Vector2 AnimationPivot = new(0.5f, 0.5f);
    public Vector3 _settingMinAnimationScale = new(0.95f, 0.95f, 0.95f);
    public Vector3 _settingNormalAnimationScale = Vector3.One;
    public Vector3 _settingMaxAnimationScale = new(1.05f, 1.05f, 1.05f);

    [NonSerialized] private Vector3 _minAnimationScale;
    [NonSerialized] private Vector3 _normalAnimationScale;
    [NonSerialized] private Vector3 _maxAnimationScale;
    [NonSerialized] private bool _pointerPressed;
    [NonSerialized] private Routine? _scaleAnimation;
    [NonSerialized] private Routine? _longPressCall;

    public IReadOnlyList<object> Locks => _locks;
    public bool PointerPressed => _pointerPressed;
    public Vector3 RestingScale => _normalAnimationScale;

    protected override void OnWake()
    {
        if (ScaleTarget == null) ScaleTarget = Transform as UiRect;
    }

    protected override void OnStart()
    {
        if (GraphicsQuality.Level == 0) EnableAnimation = false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ResetPressed();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _beforeClick = new List<Action>();
    }

    public void AddBeforeClickListner(Action callback) => _beforeClick.Add(callback);

    public void RemoveBeforeClickListner(Action callback) => _beforeClick.Remove(callback);

    public void SetButtonName(string tutName) => TutorialName = tutName;

    /// <summary>Adds or removes a lock owner; the button works exactly while no owner is left.</summary>
    public void Lock(bool locked, object lockOwner)
    {
        if (locked)
        {
            if (!_locks.Contains(lockOwner)) _locks.Add(lockOwner);
        }
        else if (_locks.Contains(lockOwner))
        {
            _locks.Remove(lockOwner);
        }
        Enabled = _locks.Count == 0;
    }

    /// <summary>Puts the target back to its resting scale and place while a press animation is under way.</summary>
    public void ResetPressed()
    {
        if (!_pointerPressed || ScaleTarget == null) return;
        ScaleTarget.AnchoredPosition = GetCorrectPositionByScale(ScaleTarget.LocalScale, _normalAnimationScale);
        ScaleTarget.LocalScale = _normalAnimationScale;
    }

    public void StartScaleAnimation(Vector3 from, Vector3 to, float time, Action? onFinish)
    {
        if (_scaleAnimation != null) StopRoutine(_scaleAnimation);
        _scaleAnimation = StartRoutine(ScaleAnimation(from, to, time, onFinish));
    }

    public void StopScaleAnimation()
    {
        if (_scaleAnimation != null) StopRoutine(_scaleAnimation);
        _scaleAnimation = null;
    }

    /// <summary>The anchored position that keeps <see cref="AnimationPivot"/> in place when the target goes from one scale to another.</summary>
    public Vector2 GetCorrectPositionByScale(Vector3 currentScale, Vector3 scale)
    {
        var target = ScaleTarget!;
        var offset = new Vector2(currentScale.X - scale.X, currentScale.Y - scale.Y) * target.Size * (AnimationPivot - target.Pivot);
        return target.AnchoredPosition + offset;
    }

    public void OnLongPress()
    {
        _held = true;
        onLongPress.Execute();
    }

    public void OnSpawn()
    {
    }

    public void OnUnspawn()
    {
    }

    // ---------------- pointer ----------------

    public override void OnPress(PointerEvent e)
    {
        if (HandlesLongPress)
        {
            _held = false;
            ScheduleLongPress();
        }
        base.OnPress(e);
        if (!EnableAnimation || !Interactable || ScaleTarget == null) return;
        _pointerPressed = true;
        if (_normalAnimationScale == Vector3.Zero)
        {
            _normalAnimationScale = _settingNormalAnimationScale * ScaleTarget.LocalScale;
            _minAnimationScale = _settingMinAnimationScale * _normalAnimationScale;
            _maxAnimationScale = _settingMaxAnimationScale * _normalAnimationScale;
        }
        StartScaleAnimation(_normalAnimationScale, _minAnimationScale, LegTime, null);
    }

    public override void OnRelease(PointerEvent e)
    {
        if (HandlesLongPress) CancelLongPress();
        base.OnRelease(e);
        if (!EnableAnimation || !Interactable || ScaleTarget == null) return;
        StartScaleAnimation(_minAnimationScale, _maxAnimationScale, LegTime,
            () => StartScaleAnimation(_maxAnimationScale, _normalAnimationScale, LegTime, () => _pointerPressed = false));
    }

    /// <summary>Leaving the button only cancels a pending long press; the press tint stays until release.</summary>
    public override void OnExit(PointerEvent e) => CancelLongPress();

    public override void OnClick(PointerEvent e)
    {
        if (HandlesLongPress && _held) return;
        foreach (var a in _beforeClick.ToArray())
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex, this); }
        }
        base.OnClick(e);
    }

    // The long press is a delayed call of the method named "OnLongPress", as the template's timing names it.
    private void ScheduleLongPress()
    {
        CancelLongPress();
        _longPressCall = StartRoutine(DelayedCall(LongPressTimeout, MethodBinder.Bind(this, nameof(OnLongPress))));
    }

    private void CancelLongPress()
    {
        if (_longPressCall != null) StopRoutine(_longPressCall);
        _longPressCall = null;
    }

    private IEnumerator DelayedCall(float delay, Action call)
    {
        yield return new WaitSeconds(delay);
        _longPressCall = null;
        call();
    }

    private IEnumerator ScaleAnimation(Vector3 scaleFrom, Vector3 scaleTo, float time, Action? onFinish)
    {
        var target = ScaleTarget!;
        float elapsed = 0f, progress = 0f;
        Vector2 startPosition = GetCorrectPositionByScale(target.LocalScale, scaleFrom);
        Vector2 endPosition = GetCorrectPositionByScale(target.LocalScale, scaleTo);
        bool move = Vector2.DistanceSquared(startPosition, endPosition) >= 0.001f;
        while (progress <= 1f)
        {
            progress = time > 0f ? elapsed / time : 2f;
            float k = Maths.Clamp01(progress);
            target.LocalScale = Vector3.Lerp(scaleFrom, scaleTo, k);
            if (move) target.AnchoredPosition = Vector2.Lerp(startPosition, endPosition, k);
            elapsed += Clock.Delta;
            yield return null;
        }
        _scaleAnimation = null;
        onFinish?.Invoke();
    }
}
