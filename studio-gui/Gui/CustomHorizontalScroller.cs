using System.Numerics;
using Engine;
using Engine.UI;

namespace Quorvel.Gui;

/// <summary>
/// Turns horizontal drags on a strip into a position on a ring from 0 to 1, with inertia after a release and
/// an optional pull to a snapping target along the shorter way round; quick taps raise <see cref="Click"/>,
/// short slow flicks <see cref="ScrollToNext"/>. It moves nothing itself: the template's code reads
/// <see cref="NormalizedValue"/>.
/// </summary>
public class CustomHorizontalScroller : Component, IPressReceiver, IReleaseReceiver, IDragReceiver, IDragEndReceiver
{
    /// <summary>The largest squared pointer travel of a click, in pixels².</summary>
    public float _clickThreshold;
    /// <summary>The longest press of a click, seconds.</summary>
    public float _clickTime;
    public float _smallScrollTime = 0.5f;
    public float _sideClickVelocity;
    /// <summary>The drag's factor on the position.</summary>
    public float _sensitivity;
    /// <summary>The damping time of the free movement, seconds.</summary>
    public float _inertia;
    public float _highVelocityThreshold;
    public float _nextCardVelocityThreshold;
    /// <summary>The factor on the velocity when a drag ends.</summary>
    public float _dragForce;
    /// <summary>Snapping on.</summary>
    public bool _useMagnet;
    public float _magnetPower;
    /// <summary>The strength of the snapping pull.</summary>
    public float _decelerationRate = 1f;
    public float _minDistanceToDrag;
    public float _minVelocityToDrag;
    /// <summary>The snapping target, 0..1.</summary>
    public float _magnetPosition;

    /// <summary>The ring position, in [0, 1).</summary>
    public float NormalizedValue;

    /// <summary>A click, with its screen position (z = 0).</summary>
    public event Action<Vector3> Click = static _ => { };
    /// <summary>A short slow flick, with its direction (+1 or −1).</summary>
    public event Action<float> ScrollToNext = static _ => { };

    [NonSerialized] private float _velocity;
    [NonSerialized] private float _startClickTime;
    [NonSerialized] private Vector2 _startClickPos;
    [NonSerialized] private float _dragDelta;
    [NonSerialized] private bool _dragging;

    public float Velocity => _velocity;

    public bool HighVelocity => MathF.Abs(_velocity) >= _highVelocityThreshold && !_dragging;

    public bool Dragging => _dragging;
    public bool UseMagnet => _useMagnet;

    public void SetMagnetPosition(float pos)
    {
        _magnetPosition = Maths.Clamp01(pos);
        _useMagnet = true;
    }

    public void OnPress(PointerEvent e)
    {
        _startClickTime = Clock.Time;
        _useMagnet = false;
        _dragging = true;
        _startClickPos = e.Position;
        _dragDelta = 0f;
    }

    /// <summary>The drag amount is the pointer's signed horizontal movement of this event, in pixels.</summary>
    public void OnDrag(PointerEvent e) => _dragDelta = e.Delta.X;

    public void OnRelease(PointerEvent e)
    {
        _dragging = false;
        if (Clock.Time - _startClickTime <= _clickTime && Vector2.DistanceSquared(e.Position, _startClickPos) <= _clickThreshold)
            Click(new Vector3(e.Position, 0f));
    }

    public void OnDragEnd(PointerEvent e)
    {
        _dragDelta = 0f;
        _velocity *= _dragForce;
        if (MathF.Abs(_velocity) < _highVelocityThreshold && Clock.Time - _startClickTime < _smallScrollTime)
        {
            ScrollToNext(_velocity >= 0f ? 1f : -1f);
            _useMagnet = true;
        }
        _dragging = false;
    }

    protected override void OnLateUpdate()
    {
        float dt = Clock.Delta;
        if (_dragging)
        {
            _velocity = -_dragDelta * 1920f / (Screen.Dpi * Screen.Width);
            NormalizedValue = Wrap(NormalizedValue + dt * _velocity * _sensitivity);
            _dragDelta = 0f;
            return;
        }
        float pull = Pull();
        float damping = _inertia;
        if (HighVelocity || !_useMagnet) pull = 0f;
        else
        {
            damping = _inertia * 0.125f;
            pull *= _decelerationRate;
        }
        // Without a damping time the free movement stops at once; only the pull is left.
        _velocity = damping > 0f ? _velocity - _velocity * dt / damping + pull : pull;
        NormalizedValue = Wrap(NormalizedValue + dt * _velocity);
    }

    /// <summary>From the position to the snapping target, the shorter way round the ring.</summary>
    public float Pull()
    {
        float pull = _magnetPosition - NormalizedValue;
        if (MathF.Abs(pull) >= 0.5f) pull -= MathF.Sign(pull);
        return pull;
    }

    /// <summary>The value taken modulo 1 into [0, 1).</summary>
    public static float Wrap(float value)
    {
        float w = value - MathF.Floor(value);
        return w >= 1f ? 0f : w;
    }
}
