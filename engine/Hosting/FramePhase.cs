namespace Engine;

/// <summary>
/// Points of the frame at which engine systems (physics, UI, tweens, animation, drawing, audio) hook in.
/// The frame runs them in this order; see <see cref="GameLoop"/> for the whole sequence.
/// </summary>
public enum FramePhase
{
    /// <summary>Window events: background, focus, quit requests.</summary>
    WindowEvents,
    /// <summary>Reading the pointer, keys and wheel for this frame.</summary>
    Input,
    /// <summary>UI pointer events (press, release, click, drag) dispatched to the canvases.</summary>
    InputEvents,
    /// <summary>Inside each fixed step, after the fixed callbacks: the physics world steps.</summary>
    Physics,
    /// <summary>Inside each fixed step, after physics: contacts and triggers are delivered.</summary>
    Contacts,
    /// <summary>After the per-frame callbacks and routines: tweens advance.</summary>
    Tweens,
    /// <summary>After tweens: animators write the bones.</summary>
    Animation,
    /// <summary>After late callbacks: UI layout settles before drawing.</summary>
    Layout,
    /// <summary>After deferred destroys: the frame is drawn.</summary>
    Render,
    /// <summary>Last: audio streams are fed.</summary>
    Audio,
}
