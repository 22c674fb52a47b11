namespace Zanthope.Common.Misc;

/// <summary>Scaffolding without content: kept so that designer data naming it still resolves.</summary>
public class iOSKeychainData
{
}
