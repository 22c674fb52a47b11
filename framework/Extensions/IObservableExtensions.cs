using Engine;
using Engine.UI;
using R3;

namespace Zanthope.Common.Extensions;

public static class IObservableExtensions
{
    public static IDisposable SubscribeScenario<T>(this Observable<T> source, Scenario<T> scenario) =>
        source.Subscribe(scenario.Run);

    /// <summary>
    /// The button's clicks, each followed by 0.5 s in which further clicks are dropped. Measured on real
    /// time, so a button keeps working while the game's time is stopped.
    /// </summary>
    public static Observable<Unit> OnThrottledClickAsObservable(this UiButton button) =>
        button.Clicked.ThrottleFirst(TimeSpan.FromSeconds(0.5), LifetimeExtensions.RealTime);
}
