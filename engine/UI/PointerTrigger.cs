using R3;

namespace Engine.UI;

/// <summary>
/// Turns the pointer events of its object into streams, for code that watches a surface without being a
/// receiver itself (an input pad, a full-screen touch area). It takes every event kind, so a drag that
/// starts over it is its own.
/// </summary>
public class PointerTrigger : Component, IPressReceiver, IReleaseReceiver, IClickReceiver, IEnterReceiver, IExitReceiver,
    IDragPendingReceiver, IDragBeginReceiver, IDragReceiver, IDragEndReceiver, IScrollReceiver
{
    [NonSerialized] private readonly Subject<PointerEvent> _press = new(), _release = new(), _click = new(), _enter = new(), _exit = new(),
        _dragPending = new(), _dragBegin = new(), _drag = new(), _dragEnd = new(), _scroll = new();

    public Observable<PointerEvent> Pressed => _press;
    public Observable<PointerEvent> Released => _release;
    public Observable<PointerEvent> Clicked => _click;
    public Observable<PointerEvent> Entered => _enter;
    public Observable<PointerEvent> Exited => _exit;
    public Observable<PointerEvent> DragPending => _dragPending;
    public Observable<PointerEvent> DragBegan => _dragBegin;
    public Observable<PointerEvent> Dragged => _drag;
    public Observable<PointerEvent> DragEnded => _dragEnd;
    public Observable<PointerEvent> Scrolled => _scroll;

    public virtual void OnPress(PointerEvent e) => _press.OnNext(e);
    public virtual void OnRelease(PointerEvent e) => _release.OnNext(e);
    public virtual void OnClick(PointerEvent e) => _click.OnNext(e);
    public virtual void OnEnter(PointerEvent e) => _enter.OnNext(e);
    public virtual void OnExit(PointerEvent e) => _exit.OnNext(e);
    public virtual void OnDragPending(PointerEvent e) => _dragPending.OnNext(e);
    public virtual void OnDragBegin(PointerEvent e) => _dragBegin.OnNext(e);
    public virtual void OnDrag(PointerEvent e) => _drag.OnNext(e);
    public virtual void OnDragEnd(PointerEvent e) => _dragEnd.OnNext(e);
    public virtual void OnScroll(PointerEvent e) => _scroll.OnNext(e);

    protected override void OnDestroy()
    {
        foreach (var s in new[] { _press, _release, _click, _enter, _exit, _dragPending, _dragBegin, _drag, _dragEnd, _scroll }) s.Dispose();
    }
}
