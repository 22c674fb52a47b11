using Engine;
using Sdk.Recording;

namespace Sdk.Social;

/// <summary>The social SDK stand-in: initialise once per run, then report app activations. Recorded like analytics.</summary>
public static class SocialSdk
{
    public const string SdkName = "social";

    static SocialSdk()
    {
        Runtime.Ended += static () =>
        {
            IsInitialized = false;
            ActivationCount = 0;
        };
    }

    public static bool IsInitialized { get; private set; }
    public static int ActivationCount { get; private set; }

    /// <summary>Initialises the SDK; the callback, if any, runs once it is ready.</summary>
    public static void Init(Action? onInitComplete = null)
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            SdkRecord.Write(SdkName, "init");
        }
        onInitComplete?.Invoke();
    }

    /// <summary>Tells the SDK the app was activated (started or brought back).</summary>
    public static void ActivateApp()
    {
        if (!IsInitialized)
        {
            Log.Warning("[Social] ActivateApp before Init is ignored.");
            return;
        }
        ActivationCount++;
        SdkRecord.Write(SdkName, "activateApp");
    }
}
