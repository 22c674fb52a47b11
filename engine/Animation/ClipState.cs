namespace Engine;

/// <summary>One clip of a <see cref="ClipPlayer"/>: its time, speed, weight and whether it is playing.</summary>
public sealed class ClipState
{
    internal ClipState(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Clip.Length;
    /// <summary>Time played, in seconds.</summary>
    public float Time { get; set; }
    public float Speed { get; set; } = 1f;
    public float Weight { get; set; } = 1f;
    /// <summary>Whether this clip plays (advances and poses).</summary>
    public bool Enabled { get; set; }
    public bool Loop { get; set; }

    /// <summary>Time as a share of the clip's length.</summary>
    public float NormalizedTime
    {
        get => Time / Length;
        set => Time = value * Length;
    }
}
