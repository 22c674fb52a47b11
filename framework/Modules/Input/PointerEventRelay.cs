using System.Numerics;
using Engine;
using Engine.UI;
using R3;

namespace Zanthope.Common.Modules.Input;

/// <summary>
/// Turns the pointer events that reach one UI graphic's object into streams: press, release, drag begin, drag
/// and drag end. Each value is a copy taken when the event arrives (the engine reuses its event object), and
/// subscribers of one stream are called in subscription order, so a module that binds several gestures to
/// one event gets them in its binding order.
/// </summary>
public sealed class PointerEventRelay : Component, IPressReceiver, IReleaseReceiver, IDragBeginReceiver, IDragReceiver, IDragEndReceiver
{
    [NonSerialized] private readonly Command<PointerSample> _press = new();
    [NonSerialized] private readonly Command<PointerSample> _release = new();
    [NonSerialized] private readonly Command<PointerSample> _dragBegin = new();
    [NonSerialized] private readonly Command<PointerSample> _drag = new();
    [NonSerialized] private readonly Command<PointerSample> _dragEnd = new();

    public Observable<PointerSample> Pressed => _press;
    public Observable<PointerSample> Released => _release;
    public Observable<PointerSample> DragBegan => _dragBegin;
    public Observable<PointerSample> Dragged => _drag;
    public Observable<PointerSample> DragEnded => _dragEnd;

    /// <summary>The relay on the graphic's object, added when it has none yet.</summary>
    public static PointerEventRelay Of(UiGraphic graphic)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return graphic.GetComponent<PointerEventRelay>() ?? graphic.SceneObject.AddComponent<PointerEventRelay>();
    }

    public void OnPress(PointerEvent e) => _press.Execute(PointerSample.Of(e));
    public void OnRelease(PointerEvent e) => _release.Execute(PointerSample.Of(e));
    public void OnDragBegin(PointerEvent e) => _dragBegin.Execute(PointerSample.Of(e));
    public void OnDrag(PointerEvent e) => _drag.Execute(PointerSample.Of(e));
    public void OnDragEnd(PointerEvent e) => _dragEnd.Execute(PointerSample.Of(e));

    protected override void OnDestroy()
    {
        _press.Dispose();
        _release.Dispose();
        _dragBegin.Dispose();
        _drag.Dispose();
        _dragEnd.Dispose();
    }
}
