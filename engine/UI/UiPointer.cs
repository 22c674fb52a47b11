using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Routes the single pointer to UI receivers once a frame. Each event goes to the nearest object, from the
/// top-most graphic under the pointer up through its parents, that has a running receiver of that event,
/// and to every such receiver on that object. A press goes to the press receiver (else the click receiver);
/// a click needs the release over the same click receiver and no drag taken by another object; a drag
/// begins once the pointer is <see cref="UiSystem.DragThreshold"/> pixels from its press.
/// </summary>
internal sealed class UiPointer(UiSystem system)
{
    private readonly PointerEvent _e = new();
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _scratch = new();
    private SceneObject? _hoverLeaf;
    private SceneObject? _pressReceiver;
    private SceneObject? _dragReceiver;
    private bool _eligibleForClick;
    private bool _pressed;
    private Vector2 _lastPosition;
    private Vector2 _lastDragPosition;

    public bool Pressed => _pressed;
    public PointerEvent Event => _e;

    public void Process()
    {
        Vector2 pos = Input.PointerPosition;
        bool present = Input.PointerPresent || Input.PointerHeld || Input.PointerUp;
        Camera? camera = null;
        // Hit-testing is only needed when something can happen: a press, a held pointer, hover or wheel.
        bool needHit = present && (Input.PointerDown || Input.PointerUp || _pressed || pos != _lastPosition || Input.Wheel != Vector2.Zero || _hoverLeaf != null);
        var graphic = needHit ? system.Raycast(pos, out camera) : null;
        SceneObject? over = graphic?.SceneObject;
        if (!needHit && present) over = _hoverLeaf;

        _e.Position = pos;
        _e.Over = over;
        _e.Button = PointerButton.Left;

        if (Input.PointerDown && !_pressed) Press(over, camera);
        else if (Input.PointerUp && _pressed) Release(over);

        Hover(present ? over : null);

        if (_pressed && Input.PointerHeld) Drag(pos);

        if (Input.Wheel != Vector2.Zero && present) Scroll(over);

        _e.Delta = pos - _lastPosition;
        _lastPosition = pos;
    }

    private void Press(SceneObject? over, Camera? camera)
    {
        Hover(over);
        _e.PressPosition = _e.Position;
        _e.PressTime = Clock.UnscaledTime;
        _e.PressCamera = camera;
        _e.Delta = Vector2.Zero;
        _e.Used = false;
        _e.Dragging = false;
        _pressed = true;
        _eligibleForClick = true;

        var pressReceiver = Execute<IPressReceiver>(FindUp<IPressReceiver>(over), static (r, e) => r.OnPress(e));
        _pressReceiver = pressReceiver ?? FindUp<IClickReceiver>(over);
        _dragReceiver = FindUp<IDragReceiver>(over);
        _e.Pressed = _pressReceiver;
        _e.DragTarget = _dragReceiver;
        _lastDragPosition = _e.Position;
        Execute<IDragPendingReceiver>(_dragReceiver, static (r, e) => r.OnDragPending(e));
    }

    private void Release(SceneObject? over)
    {
        _e.Delta = _e.Position - _lastPosition;
        Execute<IReleaseReceiver>(_pressReceiver, static (r, e) => r.OnRelease(e));
        var clickNow = FindUp<IClickReceiver>(over);
        if (_pressReceiver != null && ReferenceEquals(_pressReceiver, clickNow) && _eligibleForClick)
            Execute<IClickReceiver>(_pressReceiver, static (r, e) => r.OnClick(e));
        if (_dragReceiver != null && _e.Dragging)
            Execute<IDragEndReceiver>(_dragReceiver, static (r, e) => r.OnDragEnd(e));
        _pressed = false;
        _pressReceiver = null;
        _dragReceiver = null;
        _e.Pressed = null;
        _e.DragTarget = null;
        _e.Dragging = false;
        _eligibleForClick = false;
    }

    private void Drag(Vector2 pos)
    {
        if (_dragReceiver == null) return;
        if (!_dragReceiver.IsAlive())
        {
            _dragReceiver = null;
            return;
        }
        bool moving = pos != _lastDragPosition;
        if (!_e.Dragging && moving && Vector2.Distance(pos, _e.PressPosition) >= system.DragThreshold)
        {
            _e.Delta = pos - _lastDragPosition;
            Execute<IDragBeginReceiver>(_dragReceiver, static (r, e) => r.OnDragBegin(e));
            _e.Dragging = true;
        }
        if (!_e.Dragging || !moving) return;
        // A drag taken by another object (a scroll view under a button) cancels the press and its click.
        if (_pressReceiver != null && !ReferenceEquals(_pressReceiver, _dragReceiver))
        {
            Execute<IReleaseReceiver>(_pressReceiver, static (r, e) => r.OnRelease(e));
            _eligibleForClick = false;
            _pressReceiver = null;
            _e.Pressed = null;
        }
        _e.Delta = pos - _lastDragPosition;
        _lastDragPosition = pos;
        Execute<IDragReceiver>(_dragReceiver, static (r, e) => r.OnDrag(e));
    }

    private void Scroll(SceneObject? over)
    {
        _e.ScrollDelta = Input.Wheel;
        Execute<IScrollReceiver>(FindUp<IScrollReceiver>(over), static (r, e) => r.OnScroll(e));
        _e.ScrollDelta = Vector2.Zero;
    }

    /// <summary>Exit for the objects the pointer left, enter for the ones it came over (up to their common ancestor).</summary>
    private void Hover(SceneObject? over)
    {
        if (ReferenceEquals(over, _hoverLeaf) && (over == null || over.IsAlive())) return;
        _scratch.Clear();
        for (Transform? t = over?.Transform; t != null; t = t.Parent) _scratch.Add(t.SceneObject);

        for (int i = 0; i < _hovered.Count; i++)
        {
            var old = _hovered[i];
            if (_scratch.Contains(old)) break;
            if (old.IsAlive()) Execute<IExitReceiver>(old, static (r, e) => r.OnExit(e));
        }
        for (int i = 0; i < _scratch.Count; i++)
        {
            var now = _scratch[i];
            if (_hovered.Contains(now)) break;
            Execute<IEnterReceiver>(now, static (r, e) => r.OnEnter(e));
        }
        _hovered.Clear();
        _hovered.AddRange(_scratch);
        _hoverLeaf = over;
    }

    /// <summary>The nearest object from <paramref name="start"/> up that has a running receiver of T.</summary>
    private static SceneObject? FindUp<T>(SceneObject? start) where T : class
    {
        for (Transform? t = start?.Transform; t != null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!obj.ActiveInHierarchy) continue;
            var comps = obj.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].Running) return obj;
        }
        return null;
    }

    /// <summary>Delivers the event to every running receiver of T on the object; returns the object when it had one.</summary>
    private SceneObject? Execute<T>(SceneObject? target, Action<T, PointerEvent> call) where T : class
    {
        if (target == null || !target.IsAlive()) return null;
        bool any = false;
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T receiver || !comps[i].Running) continue;
            any = true;
            try { call(receiver, _e); }
            catch (Exception ex) { Log.Exception(ex, comps[i]); }
        }
        return any ? target : null;
    }
}
