using System.Numerics;
using Engine;
using Engine.UI;
using R3;
using Zanthope.Common.Extensions;

namespace Zanthope.Common.Modules.Input;

/// <summary>
/// The input module: watches the pointer events of one full-screen UI image and publishes them through
/// <see cref="CInput"/> as taps, swipes, holds, pointer movement, a static and a dynamic joystick and plain drag
/// events. Anything drawn above the image that takes the pointer (a window's button) keeps the press from it.
/// Joystick distances are designer values for a 1920 x 1080 screen, scaled by the screen's pixel count.
/// </summary>
public class MInput : Component
{
    public enum SwipeDirection
    {
        None = 0,
        Right = 1,
        Left = 2,
        Up = 3,
        Down = 4,
    }

    /// <summary>The pixel count of the screen the designer distances are given for (1920 x 1080).</summary>
    public const float ReferencePixelCount = 2073600f;

    [NonSerialized] private CInput? _contract;
    private readonly CompositeDisposable _lifetimeDisposables = new();

    private UiImage? _inputImage;
    private float _dJoystickMinInputDistanceFromAnchor = 40f;
    private float _dJoystickMaxInputDistanceFromAnchor = 200f;
    private float _anchorPointMaxDistance = 100f;
    private bool _useSmoothAnchorMovement;
    private float _anchorPointVelocity = 3f;
    private float _sJoystickMinInputDistanceFromAnchor = 40f;
    private float _sJoystickMaxInputDistanceFromAnchor = 200f;
    private bool _usePresetAnchorPosition;
    private UiRect? _presetAnchor;
    private float _horizontalSwipeSensitivity;
    private float _verticalSwipeSensitivity;
    private float _secondHorizontalSwipeSensitivity;
    private float _secondVerticalSwipeSensitivity;
    private float _swipeResetDistance = 200f;

    [NonSerialized] private float _pointerPositionTimeAgoTime = 0.5f;
    [NonSerialized] private int _horizontalSwipesCount;
    [NonSerialized] private int _verticalSwipesCount;
    [NonSerialized] private float _swipeStartPositionX;
    [NonSerialized] private float _swipeStartPositionY;
    [NonSerialized] private SwipeDirection _swipeHorizontalDirection;
    [NonSerialized] private SwipeDirection _swipeVerticalDirection;
    private readonly ReactiveProperty<Vector2> _pointerPositionTimeAgo = new(Vector2.Zero);
    private readonly ReactiveProperty<Vector2> _currentPointerPosition = new(Vector2.Zero);
    private readonly CompositeDisposable _absenceOfPointerHorizontalMovementDisposable = new();
    private readonly CompositeDisposable _absenceOfPointerVerticalMovementDisposable = new();
    // The pointer-movement buffer: one timer, started at the update after each drag (see BindPointerMovementInput).
    [NonSerialized] private ITimer? _pointerStillTimer;
    [NonSerialized] private bool _pointerStillTimerDue;

    // The gestures' own state, set when they are bound.
    [NonSerialized] private float _swipePreviousX, _swipePreviousY;
    [NonSerialized] private float _holdStartTime;
    [NonSerialized] private Vector2 _staticAnchor, _staticPointer;
    [NonSerialized] private float _staticDeadZone, _staticFullDistance;
    [NonSerialized] private Vector2 _dynamicAnchor, _dynamicPointer;
    [NonSerialized] private float _dynamicDeadZone, _dynamicFullDistance, _dynamicAnchorDistance, _dynamicAnchorVelocity;
    [NonSerialized] private Vector2 _previousPointerPosition;

    // ---------------- designer data ----------------

    /// <summary>The surface whose pointer events are read.</summary>
    public UiImage? InputImage { get => _inputImage; set => _inputImage = value; }
    /// <summary>Dynamic joystick: dead-zone radius (pixels of a 1920 x 1080 screen).</summary>
    public float DJoystickMinInputDistanceFromAnchor { get => _dJoystickMinInputDistanceFromAnchor; set => _dJoystickMinInputDistanceFromAnchor = value; }
    /// <summary>Dynamic joystick: distance of full output.</summary>
    public float DJoystickMaxInputDistanceFromAnchor { get => _dJoystickMaxInputDistanceFromAnchor; set => _dJoystickMaxInputDistanceFromAnchor = value; }
    /// <summary>Dynamic joystick: the farthest the anchor may trail the pointer.</summary>
    public float AnchorPointMaxDistance { get => _anchorPointMaxDistance; set => _anchorPointMaxDistance = value; }
    /// <summary>Dynamic joystick: the anchor follows each frame instead of jumping.</summary>
    public bool UseSmoothAnchorMovement { get => _useSmoothAnchorMovement; set => _useSmoothAnchorMovement = value; }
    /// <summary>Dynamic joystick: pixels per frame of the smooth anchor.</summary>
    public float AnchorPointVelocity { get => _anchorPointVelocity; set => _anchorPointVelocity = value; }
    /// <summary>Static joystick: dead-zone radius.</summary>
    public float SJoystickMinInputDistanceFromAnchor { get => _sJoystickMinInputDistanceFromAnchor; set => _sJoystickMinInputDistanceFromAnchor = value; }
    /// <summary>Static joystick: distance of full output.</summary>
    public float SJoystickMaxInputDistanceFromAnchor { get => _sJoystickMaxInputDistanceFromAnchor; set => _sJoystickMaxInputDistanceFromAnchor = value; }
    /// <summary>The static joystick's anchor is the fixed point <see cref="PresetAnchor"/>.</summary>
    public bool UsePresetAnchorPosition { get => _usePresetAnchorPosition; set => _usePresetAnchorPosition = value; }
    public UiRect? PresetAnchor { get => _presetAnchor; set => _presetAnchor = value; }
    /// <summary>0..1: the first horizontal swipe of a press needs (1 − this) screen widths.</summary>
    public float HorizontalSwipeSensitivity { get => _horizontalSwipeSensitivity; set => _horizontalSwipeSensitivity = Maths.Clamp01(value); }
    /// <summary>0..1: the first vertical swipe of a press needs (1 − this) screen widths.</summary>
    public float VerticalSwipeSensitivity { get => _verticalSwipeSensitivity; set => _verticalSwipeSensitivity = Maths.Clamp01(value); }
    /// <summary>0..1: later horizontal swipes of one press.</summary>
    public float SecondHorizontalSwipeSensitivity { get => _secondHorizontalSwipeSensitivity; set => _secondHorizontalSwipeSensitivity = Maths.Clamp01(value); }
    /// <summary>0..1: later vertical swipes of one press; 0 makes them need a whole screen height.</summary>
    public float SecondVerticalSwipeSensitivity { get => _secondVerticalSwipeSensitivity; set => _secondVerticalSwipeSensitivity = Maths.Clamp01(value); }
    /// <summary>Pixels (not scaled) the pointer must cover per look-back time to keep a swipe series going.</summary>
    public float SwipeResetDistance { get => _swipeResetDistance; set => _swipeResetDistance = value; }

    /// <summary>The factor the joystick distances are multiplied by on this screen.</summary>
    public static float ScreenScale => Screen.Width * (float)Screen.Height / ReferencePixelCount;

    // Scaled values in force, for tests.
    internal float DynamicDeadZone => _dynamicDeadZone;
    internal float DynamicFullDistance => _dynamicFullDistance;
    internal float DynamicAnchorDistance => _dynamicAnchorDistance;
    internal float StaticDeadZone => _staticDeadZone;
    internal float StaticFullDistance => _staticFullDistance;

    /// <summary>
    /// Problems with the designer values: a joystick whose full-output distance does not exceed its dead zone
    /// would divide by zero (or turn its output around). Empty when the values are sound.
    /// </summary>
    public IReadOnlyList<string> CheckDesignerData()
    {
        var problems = new List<string>();
        if (_inputImage == null) problems.Add("_inputImage: no input image is set");
        if (!(_dJoystickMaxInputDistanceFromAnchor > _dJoystickMinInputDistanceFromAnchor))
            problems.Add($"_dJoystickMaxInputDistanceFromAnchor ({F(_dJoystickMaxInputDistanceFromAnchor)}) must exceed _dJoystickMinInputDistanceFromAnchor ({F(_dJoystickMinInputDistanceFromAnchor)})");
        if (!(_sJoystickMaxInputDistanceFromAnchor > _sJoystickMinInputDistanceFromAnchor))
            problems.Add($"_sJoystickMaxInputDistanceFromAnchor ({F(_sJoystickMaxInputDistanceFromAnchor)}) must exceed _sJoystickMinInputDistanceFromAnchor ({F(_sJoystickMinInputDistanceFromAnchor)})");
        if (_usePresetAnchorPosition && _presetAnchor == null) problems.Add("_presetAnchor: the preset anchor is used but not set");
        return problems;
    }

    private static string F(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    // ---------------- life cycle ----------------

    protected override void OnEnable()
    {
        _contract = this.Get<CInput>();
        foreach (var problem in CheckDesignerData()) Log.Error($"[MInput] {problem}", this);
        if (_inputImage.IsAlive())
        {
            var relay = PointerEventRelay.Of(_inputImage!);
            BindSwipeInput(relay);
            BindHoldInput(relay);
            BindTapInput(relay);
            BindJoystickInput(relay);
            BindPointerMovementInput(relay);
            BindDragDirectionalInput(relay);
            BindOnDragEvents(relay);
        }
        // The registration is never withdrawn; a second enable finds the contract still registered.
        if (!ReferenceEquals(Modules.All.Resolve<CInput>(), _contract)) Modules.All.Register(_contract);
    }

    protected override void OnDisable()
    {
        _lifetimeDisposables.Clear();
        _absenceOfPointerHorizontalMovementDisposable.Clear();
        _absenceOfPointerVerticalMovementDisposable.Clear();
        _pointerStillTimer = null;
        _pointerStillTimerDue = false;
    }

    private static TimeProvider GameTime => Runtime.Current.GameTime;

    // ---------------- swipes ----------------

    private void BindSwipeInput(PointerEventRelay relay)
    {
        var c = _contract!;
        _swipePreviousX = 0f;
        _swipePreviousY = 0f;
        _absenceOfPointerHorizontalMovementDisposable.Clear();
        _absenceOfPointerVerticalMovementDisposable.Clear();

        relay.Pressed.Subscribe(e =>
        {
            _currentPointerPosition.Value = e.Position;
            _pointerPositionTimeAgo.Value = e.Position;
            _horizontalSwipesCount = 0;
            _verticalSwipesCount = 0;
            _swipeStartPositionX = e.Position.X;
            _swipeStartPositionY = e.Position.Y;
            StartStillnessCheck(_absenceOfPointerHorizontalMovementDisposable, horizontal: true);
            StartStillnessCheck(_absenceOfPointerVerticalMovementDisposable, horizontal: false);
        }).AddTo(_lifetimeDisposables);

        // Direction tracking: turning back starts a new series from where the pointer was.
        relay.Dragged.Subscribe(e =>
        {
            float x = e.Position.X, y = e.Position.Y;
            if ((x > _swipePreviousX && _swipeHorizontalDirection != SwipeDirection.Right)
                || (x < _swipePreviousX && _swipeHorizontalDirection != SwipeDirection.Left))
                ResetHorizontalSwipe();
            _swipeHorizontalDirection = e.Delta.X > 0f ? SwipeDirection.Right : SwipeDirection.Left;
            _swipePreviousX = x;

            if ((y > _swipePreviousY && _swipeVerticalDirection != SwipeDirection.Up)
                || (y < _swipePreviousY && _swipeVerticalDirection != SwipeDirection.Down))
                ResetVerticalSwipe();
            _swipeVerticalDirection = e.Delta.Y > 0f ? SwipeDirection.Up : SwipeDirection.Down;
            _swipePreviousY = y;
        }).AddTo(_lifetimeDisposables);

        // The look-back position: every drag position, written again once the look-back time has passed.
        relay.Dragged.Select(static e => e.Position)
            .Delay(TimeSpan.FromSeconds(_pointerPositionTimeAgoTime), GameTime)
            .Subscribe(p => _pointerPositionTimeAgo.Value = p)
            .AddTo(_lifetimeDisposables);

        relay.Dragged.Subscribe(e =>
        {
            _currentPointerPosition.Value = e.Position;
            float x = e.Position.X, y = e.Position.Y;

            float hSensitivity = _horizontalSwipesCount == 0 ? _horizontalSwipeSensitivity : _secondHorizontalSwipeSensitivity;
            float hThreshold = (1f - hSensitivity) * Screen.Width;
            if (MathF.Abs(x - _swipeStartPositionX) >= hThreshold)
            {
                if (x > _swipeStartPositionX) c.OnSwipeRight.Execute();
                else c.OnSwipeLeft.Execute();
                _horizontalSwipesCount++;
                _swipeStartPositionX = x;
            }

            // Vertical thresholds are measured against the screen width too; a second vertical swipe with
            // its sensitivity at 0 needs the whole screen height.
            float vThreshold = _verticalSwipesCount == 0
                ? (1f - _verticalSwipeSensitivity) * Screen.Width
                : _secondVerticalSwipeSensitivity == 0f ? Screen.Height : (1f - _secondVerticalSwipeSensitivity) * Screen.Width;
            if (MathF.Abs(y - _swipeStartPositionY) >= vThreshold)
            {
                if (y > _swipeStartPositionY) c.OnSwipeUp.Execute();
                else c.OnSwipeDown.Execute();
                _verticalSwipesCount++;
                _swipeStartPositionY = y;
            }
        }).AddTo(_lifetimeDisposables);

        relay.Released.Subscribe(e =>
        {
            _currentPointerPosition.Value = e.Position;
            _absenceOfPointerHorizontalMovementDisposable.Clear();
            _absenceOfPointerVerticalMovementDisposable.Clear();
        }).AddTo(_lifetimeDisposables);
    }

    // From the look-back time after the press on, every frame: a pointer that covered less than the reset
    // distance along the axis since the look-back position ends that axis's series.
    private void StartStillnessCheck(CompositeDisposable group, bool horizontal)
    {
        group.Clear();
        Observable.Timer(TimeSpan.FromSeconds(_pointerPositionTimeAgoTime), GameTime)
            .SelectMany(_ => Observable.EveryUpdate(Runtime.Current.UpdateFrames))
            .Subscribe(_ =>
            {
                Vector2 now = _currentPointerPosition.Value, ago = _pointerPositionTimeAgo.Value;
                float moved = horizontal ? MathF.Abs(now.X - ago.X) : MathF.Abs(now.Y - ago.Y);
                if (moved >= _swipeResetDistance) return;
                if (horizontal) ResetHorizontalSwipe();
                else ResetVerticalSwipe();
            })
            .AddTo(group);
    }

    private void ResetHorizontalSwipe()
    {
        _horizontalSwipesCount = 0;
        _swipeHorizontalDirection = SwipeDirection.None;
        _swipeStartPositionX = _currentPointerPosition.Value.X;
    }

    private void ResetVerticalSwipe()
    {
        _verticalSwipesCount = 0;
        _swipeVerticalDirection = SwipeDirection.None;
        _swipeStartPositionY = _currentPointerPosition.Value.Y;
    }

    // ---------------- hold and tap ----------------

    private void BindHoldInput(PointerEventRelay relay)
    {
        var c = _contract!;
        relay.Pressed.Subscribe(_ =>
        {
            c.OnHoldStarted.Execute();
            c.IsPressed.Value = true;
            _holdStartTime = Clock.Time;
        }).AddTo(_lifetimeDisposables);
        relay.Released.Subscribe(_ =>
        {
            c.OnHoldReleased.Execute(Clock.Time - _holdStartTime);
            c.IsPressed.Value = false;
        }).AddTo(_lifetimeDisposables);
    }

    private void BindTapInput(PointerEventRelay relay)
    {
        var c = _contract!;
        relay.Pressed.Subscribe(e =>
        {
            c.OnTap.Execute();
            c.OnTapWithPosition.Execute(e.Position);
            // Half the width by integer halving: a press exactly on the middle counts as left.
            if (e.Position.X > Screen.Width / 2) c.OnRightTap.Execute();
            else c.OnLeftTap.Execute();
        }).AddTo(_lifetimeDisposables);
    }

    // ---------------- joysticks ----------------

    /// <summary>Zero inside the dead zone, else the direction from the anchor times the share of the way to full output.</summary>
    internal static Vector2 JoystickOutput(Vector2 pointer, Vector2 anchor, float deadZone, float fullDistance)
    {
        Vector2 offset = pointer - anchor;
        float distance = offset.Length();
        if (distance < deadZone) return Vector2.Zero;
        return offset.Normalized() * Maths.Clamp01((distance - deadZone) / (fullDistance - deadZone));
    }

    private static float FullDistance(float scaled) => scaled == 0f ? 1f : scaled;

    // The static joystick.
    private void BindJoystickInput(PointerEventRelay relay)
    {
        var c = _contract!;
        float scale = ScreenScale;
        _staticDeadZone = _sJoystickMinInputDistanceFromAnchor * scale;
        _staticFullDistance = FullDistance(_sJoystickMaxInputDistanceFromAnchor * scale);
        _staticAnchor = Vector2.Zero;
        _staticPointer = Vector2.Zero;
        c.StaticJoystickInputActive.Value = false;

        if (_usePresetAnchorPosition)
        {
            if (_presetAnchor.IsAlive())
            {
                var p = _presetAnchor!.Position;
                _staticAnchor = new Vector2(p.X, p.Y);
            }
            c.StaticJoystickInputStartPoint.Value = _staticAnchor;
            relay.Pressed.Subscribe(e =>
            {
                _staticPointer = e.Position;
                c.CurrentStaticJoystickInput.Value = JoystickOutput(_staticPointer, _staticAnchor, _staticDeadZone, _staticFullDistance);
                c.StaticJoystickInputActive.Value = true;
            }).AddTo(_lifetimeDisposables);
            relay.Released.Subscribe(_ => c.StaticJoystickInputActive.Value = false).AddTo(_lifetimeDisposables);
        }
        else
        {
            relay.Pressed.Subscribe(e =>
            {
                _staticAnchor = e.Position;
                c.StaticJoystickInputStartPoint.Value = _staticAnchor;
            }).AddTo(_lifetimeDisposables);
            relay.DragBegan.Subscribe(_ => c.StaticJoystickInputActive.Value = true).AddTo(_lifetimeDisposables);
            relay.DragEnded.Subscribe(_ => c.StaticJoystickInputActive.Value = false).AddTo(_lifetimeDisposables);
        }

        // The output is not cleared when the joystick stops: only the active flag drops.
        relay.Dragged.Subscribe(e =>
        {
            _staticPointer = e.Position;
            c.CurrentStaticJoystickInput.Value = JoystickOutput(_staticPointer, _staticAnchor, _staticDeadZone, _staticFullDistance);
        }).AddTo(_lifetimeDisposables);
    }

    private void BindPointerMovementInput(PointerEventRelay relay)
    {
        var c = _contract!;
        relay.Pressed.Subscribe(e => _previousPointerPosition = e.Position).AddTo(_lifetimeDisposables);
        // A pointer that stops moving reads as no movement once the 10 ms buffer has passed. Pointer events
        // come before the frame's clock step, so the buffer counts from this frame's update: the movement stays
        // readable for the rest of the frame it happened in. One timer serves every drag (a drag comes every
        // frame the finger moves, and builds nothing).
        var still = GameTime.CreateTimer(static s => ((CInput)s!).CurrentPointerMovement.Value = Vector2.Zero, c,
            Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        _pointerStillTimer = still;
        still.AddTo(_lifetimeDisposables);
        Observable.EveryUpdate(Runtime.Current.UpdateFrames).Subscribe(this, static (_, m) => m.StartPointerStillTimer()).AddTo(_lifetimeDisposables);
        relay.Dragged.Subscribe(e =>
        {
            c.CurrentPointerMovement.Value = e.Position - _previousPointerPosition;
            _previousPointerPosition = e.Position;
            _pointerStillTimer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            _pointerStillTimerDue = true;
        }).AddTo(_lifetimeDisposables);
        relay.Released.Subscribe(_ => c.CurrentPointerMovement.Value = Vector2.Zero).AddTo(_lifetimeDisposables);
    }

    private void StartPointerStillTimer()
    {
        if (!_pointerStillTimerDue) return;
        _pointerStillTimerDue = false;
        _pointerStillTimer?.Change(TimeSpan.FromMilliseconds(10), Timeout.InfiniteTimeSpan);
    }

    // The dynamic joystick: its anchor trails the pointer, so the stick never runs out of room.
    private void BindDragDirectionalInput(PointerEventRelay relay)
    {
        var c = _contract!;
        float scale = ScreenScale;
        _dynamicAnchorDistance = _anchorPointMaxDistance * scale;
        _dynamicDeadZone = _dJoystickMinInputDistanceFromAnchor * scale;
        _dynamicAnchorVelocity = _anchorPointVelocity * scale;
        _dynamicFullDistance = FullDistance(_dJoystickMaxInputDistanceFromAnchor * scale);
        _dynamicAnchor = Vector2.Zero;
        _dynamicPointer = Vector2.Zero;
        c.DynamicJoystickInputActive.Value = false;

        relay.Pressed.Subscribe(e =>
        {
            _dynamicAnchor = e.Position;
            c.DynamicJoystickInputStartPoint.Value = _dynamicAnchor;
        }).AddTo(_lifetimeDisposables);

        relay.DragBegan.Subscribe(_ => c.DynamicJoystickInputActive.Value = true).AddTo(_lifetimeDisposables);

        relay.Dragged.Subscribe(e =>
        {
            _dynamicPointer = e.Position;
            if (!_useSmoothAnchorMovement && Vector2.Distance(_dynamicPointer, _dynamicAnchor) > _dynamicAnchorDistance)
                _dynamicAnchor = _dynamicPointer + (_dynamicAnchor - _dynamicPointer).Normalized() * _dynamicAnchorDistance / 2f;
            c.DynamicJoystickInputStartPoint.Value = _dynamicAnchor;
            c.CurrentDynamicJoystickInput.Value = JoystickOutput(_dynamicPointer, _dynamicAnchor, _dynamicDeadZone, _dynamicFullDistance);
        }).AddTo(_lifetimeDisposables);

        if (_useSmoothAnchorMovement)
        {
            Observable.EveryUpdate(Runtime.Current.UpdateFrames)
                .Where(_ => c.DynamicJoystickInputActive.Value)
                .Subscribe(_ =>
                {
                    if (Vector2.Distance(_dynamicPointer, _dynamicAnchor) <= _dynamicAnchorDistance) return;
                    _dynamicAnchor -= (_dynamicAnchor - _dynamicPointer).Normalized() * _dynamicAnchorVelocity;
                    c.DynamicJoystickInputStartPoint.Value = _dynamicAnchor;
                })
                .AddTo(_lifetimeDisposables);
        }

        relay.DragEnded.Subscribe(_ =>
        {
            c.CurrentDynamicJoystickInput.Value = Vector2.Zero;
            c.DynamicJoystickInputActive.Value = false;
        }).AddTo(_lifetimeDisposables);
    }

    private void BindOnDragEvents(PointerEventRelay relay)
    {
        var c = _contract!;
        relay.DragBegan.Subscribe(e => c.OnDragBegin.Execute(e.Position)).AddTo(_lifetimeDisposables);
        relay.Dragged.Subscribe(e => c.OnDrag.Execute(e.Position)).AddTo(_lifetimeDisposables);
        relay.DragEnded.Subscribe(e => c.OnDragEnd.Execute(e.Position)).AddTo(_lifetimeDisposables);
    }
}
