/*
 * Logs pointer callbacks as short strings in arrival order, so a test can attach this component to
 * a UI object, drive input and compare Events with the sequence it expects.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Records the pointer events it receives, as "name" or "name(dx,dy)" for drags.</summary>
internal sealed class PointerProbe : Component, IPressReceiver, IReleaseReceiver, IClickReceiver, IEnterReceiver, IExitReceiver,
    IDragPendingReceiver, IDragBeginReceiver, IDragReceiver, IDragEndReceiver, IScrollReceiver
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Keeps the unrounded delta of the latest drag; the text in Events rounds it, so 2.4 reads as
    /// 2 there. Stays zero until the first drag.
    /// </summary>
    public Vector2 LastDelta;

    public void OnPress(PointerEvent e) => Events.Add("press");
    public void OnRelease(PointerEvent e) => Events.Add("release");
    public void OnClick(PointerEvent e) => Events.Add("click");
    public void OnEnter(PointerEvent e) => Events.Add("enter");
    public void OnExit(PointerEvent e) => Events.Add("exit");
    public void OnDragPending(PointerEvent e) => Events.Add("pending");
    public void OnDragBegin(PointerEvent e) => Events.Add("begin");

    public void OnDrag(PointerEvent e)
    {
        LastDelta = e.Delta;
        Events.Add($"drag({e.Delta.X:0},{e.Delta.Y:0})");
    }

    public void OnDragEnd(PointerEvent e) => Events.Add("end");
    public void OnScroll(PointerEvent e) => Events.Add($"scroll({e.ScrollDelta.Y:0})");
}
