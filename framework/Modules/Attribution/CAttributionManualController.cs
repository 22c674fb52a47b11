using R3;

namespace Zanthope.Common.Modules.Attribution;

/// <summary>Contract of the attribution starter: the token record of the running platform.</summary>
public sealed class CAttributionManualController : Contract<CAttributionManualController>
{
    [Output] public readonly ReactiveProperty<PlatformTokenData?> TokenData = new(null);
}
