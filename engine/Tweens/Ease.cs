namespace Engine.Tweening;

/// <summary>
/// The easing curves a tween can follow. Every one maps progress 0 to 0; all but <see cref="Punch"/> map 1 to 1
/// (the back eases overshoot on the way).
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    /// <summary>A hit and a damped wobble back: rises to the end value almost at once, then settles back at the start.</summary>
    Punch,
}
