using R3;

namespace Zanthope.Common.Extensions;

public static class IObservableExtensions
{
    public static IDisposable SubscribeScenario<T>(this Observable<T> source, Scenario<T> scenario) =>
        source.Subscribe(scenario.Run);
}
