using Engine;
using R3;

namespace Zanthope.Common.InfoSystems.InfoImplementation;

/// <summary>An info: a scene component that carries data and stands in the registry of its class while enabled.</summary>
public abstract class BaseInfoCore : Component
{
    /// <summary>Subscriptions that end when the info is disabled (its pending registration and deferred system calls among them).</summary>
    [NonSerialized] public readonly CompositeDisposable LifetimeDisposables = new();
}
