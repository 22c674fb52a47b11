namespace Engine;

/// <summary>
/// Game and real time as the frame loop advances them. Game time is scaled by <see cref="Scale"/> and stops at
/// scale 0; real time is not. Inside a fixed step, <see cref="Delta"/> reads the fixed step length.
/// </summary>
public static class Clock
{
    private static float s_scale = 1f;
    private static float s_fixedDelta = DefaultFixedDelta;

    public const float DefaultFixedDelta = 0.02f;

    /// <summary>Game time at the start of this frame, in seconds.</summary>
    public static float Time { get; internal set; }
    /// <summary>Game time this frame took (the fixed step length inside a fixed step).</summary>
    public static float Delta => InFixedStep ? s_fixedDelta : FrameDelta;
    internal static float FrameDelta { get; set; }
    public static float UnscaledTime { get; internal set; }
    public static float UnscaledDelta { get; internal set; }
    /// <summary>Real seconds since the runtime started, unaffected by the time scale.</summary>
    public static float RealtimeSinceStartup { get; internal set; }
    /// <summary>An exponentially smoothed real frame time.</summary>
    public static float SmoothDelta { get; internal set; } = 1f / 60f;
    public static int FrameCount { get; internal set; }
    /// <summary>Game time of the current fixed step.</summary>
    public static float FixedTime { get; internal set; }
    public static bool InFixedStep { get; internal set; }
    /// <summary>Longest real frame the loop accounts for; a longer stall is clipped to it.</summary>
    public static float MaximumDelta { get; set; } = 0.1f;

    public static float Scale
    {
        get => s_scale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            s_scale = value;
        }
    }

    /// <summary>The fixed step length in game time; 0.02 s by default.</summary>
    public static float FixedDelta
    {
        get => s_fixedDelta;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "Fixed step must be positive.");
            s_fixedDelta = value;
        }
    }

    internal static void Reset()
    {
        s_scale = 1f;
        s_fixedDelta = DefaultFixedDelta;
        Time = 0;
        FrameDelta = 0;
        UnscaledTime = 0;
        UnscaledDelta = 0;
        RealtimeSinceStartup = 0;
        SmoothDelta = 1f / 60f;
        FrameCount = 0;
        FixedTime = 0;
        InFixedStep = false;
    }
}
