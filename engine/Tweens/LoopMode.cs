namespace Engine.Tweening;

/// <summary>How a looping tween begins each further pass.</summary>
public enum LoopMode
{
    /// <summary>Every pass runs from the start value to the end value again.</summary>
    Restart,
    /// <summary>Passes alternate direction: there, back, there… (two loops are one round trip).</summary>
    Yoyo,
}
