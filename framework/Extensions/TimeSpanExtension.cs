using System.Runtime.CompilerServices;
using Engine;
using R3;

namespace Zanthope.Common.Extensions;

public static class TimeSpanExtension
{
    /// <summary>
    /// Makes a time span awaitable: the awaiting step resumes after that much game time (the time scale
    /// slows or stops it), on the main thread, through a one-shot timer on the game clock.
    /// </summary>
    public static TaskAwaiter GetAwaiter(this TimeSpan timeSpan) =>
        ((Task)Observable.Timer(timeSpan, LifetimeExtensions.GameTime).FirstAsync()).GetAwaiter();
}
