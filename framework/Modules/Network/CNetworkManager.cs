using Engine;
using R3;

namespace Zanthope.Common.Modules.Network;

/// <summary>Contract of the connectivity module: a request to check the connection, and the last result.</summary>
public sealed class CNetworkManager : Contract<CNetworkManager>
{
    /// <summary>Check the connection now.</summary>
    [Input] public readonly Command UpdateConnectionStatus = new();

    /// <summary>
    /// Result of the last check. Not set until the connectivity module is enabled (then <c>None</c>); the module
    /// registers the contract only after setting it.
    /// </summary>
    [Output] public ReadOnlyReactiveProperty<NetworkManager.InternetStatus> InternetStatus { get; set; } = null!;
}
