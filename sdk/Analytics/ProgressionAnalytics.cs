using Engine;
using Sdk.Recording;

namespace Sdk.Analytics;

/// <summary>
/// The progression analytics stand-in: progression events, ad events and named timers, recorded as JSON
/// lines (see <see cref="SdkRecord"/>). Timers run on the engine's real time and can be paused.
/// </summary>
public static class ProgressionAnalytics
{
    public const string SdkName = "progression";

    private static readonly Dictionary<string, TimerState> s_timers = new(StringComparer.Ordinal);

    static ProgressionAnalytics()
    {
        Runtime.Ended += static () =>
        {
            s_timers.Clear();
            IsInitialized = false;
        };
    }

    public static bool IsInitialized { get; private set; }

    public static void Initialize()
    {
        IsInitialized = true;
        SdkRecord.Write(SdkName, "initialize");
    }

    /// <summary>A progression event such as start, complete or fail of "Level_3".</summary>
    public static void AddProgressionEvent(ProgressionStatus status, string progression01) =>
        SdkRecord.Write(SdkName, "progression", ("status", status), ("progression", progression01));

    public static void AddAdEvent(AdAction action, AdType adType, string adSdkName, string adPlacement) =>
        SdkRecord.Write(SdkName, "ad", ("action", action), ("actionCode", (int)action), ("adType", adType), ("adTypeCode", (int)adType),
            ("network", adSdkName), ("placement", adPlacement));

    /// <summary>An ad event with the time the ad was on screen, in milliseconds.</summary>
    public static void AddAdEvent(AdAction action, AdType adType, string adSdkName, string adPlacement, long duration) =>
        SdkRecord.Write(SdkName, "ad", ("action", action), ("actionCode", (int)action), ("adType", adType), ("adTypeCode", (int)adType),
            ("network", adSdkName), ("placement", adPlacement), ("duration", duration));

    /// <summary>Starts (or restarts) the timer of this name.</summary>
    public static void StartTimer(string key)
    {
        s_timers[key] = new TimerState { StartedAt = Now, Running = true };
        SdkRecord.Write(SdkName, "timerStart", ("timer", key));
    }

    public static void PauseTimer(string key)
    {
        if (!s_timers.TryGetValue(key, out var t) || !t.Running) return;
        t.Accumulated += Now - t.StartedAt;
        t.Running = false;
        SdkRecord.Write(SdkName, "timerPause", ("timer", key));
    }

    public static void ResumeTimer(string key)
    {
        if (!s_timers.TryGetValue(key, out var t) || t.Running) return;
        t.StartedAt = Now;
        t.Running = true;
        SdkRecord.Write(SdkName, "timerResume", ("timer", key));
    }

    /// <summary>Stops the timer and returns the milliseconds it ran (0 for a timer that was never started).</summary>
    public static long StopTimer(string key)
    {
        if (!s_timers.Remove(key, out var t)) return 0;
        double seconds = t.Accumulated + (t.Running ? Now - t.StartedAt : 0);
        long ms = (long)Math.Round(seconds * 1000.0, MidpointRounding.ToEven);
        SdkRecord.Write(SdkName, "timerStop", ("timer", key), ("duration", ms));
        return ms;
    }

    /// <summary>Whether a timer of this name exists and is running (not paused).</summary>
    public static bool IsTimerRunning(string key) => s_timers.TryGetValue(key, out var t) && t.Running;

    private static double Now => Clock.RealtimeSinceStartup;

    private sealed class TimerState
    {
        public double StartedAt;
        public double Accumulated;
        public bool Running;
    }
}
