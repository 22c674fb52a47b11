using System.Globalization;
using Engine;
using Sdk.Recording;

namespace Sdk.Attribution;

/// <summary>
/// The attribution stand-in. Starting it records the start (never the token or the secret) and answers
/// the first session at once: tracked locally when an app token is set, otherwise a failure that will not
/// retry. Nothing is sent anywhere.
/// </summary>
public static class AttributionSdk
{
    public const string SdkName = "attribution";

    private static AttributionConfig? s_config;

    static AttributionSdk()
    {
        Runtime.Ended += static () =>
        {
            s_config = null;
            StartCount = 0;
            IsPaused = false;
        };
    }

    public static bool IsStarted => s_config != null;
    /// <summary>How many times the running engine started the SDK.</summary>
    public static int StartCount { get; private set; }
    public static bool IsPaused { get; private set; }

    public static void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        s_config = config;
        StartCount++;
        bool hasToken = config.AppToken.Length > 0;
        SdkRecord.Write(SdkName, "start", ("environment", config.Environment), ("logLevel", config.LogLevel),
            ("appTokenSet", hasToken), ("appSecretSet", config.HasAppSecret));
        Say(config, AttributionLogLevel.Info, $"Started in {config.Environment.ToString().ToLowerInvariant()} mode (simulated: nothing is sent)");
        string now = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        if (hasToken)
            config.SessionSuccessDelegate?.Invoke(new AttributionSessionSuccess { Message = "Session recorded locally", Timestamp = now });
        else
            config.SessionFailureDelegate?.Invoke(new AttributionSessionFailure { Message = "No app token is set", Timestamp = now, WillRetry = false });
    }

    /// <summary>The application went to the background.</summary>
    public static void OnPause()
    {
        if (s_config == null) return;
        IsPaused = true;
        SdkRecord.Write(SdkName, "pause");
    }

    /// <summary>The application came back.</summary>
    public static void OnResume()
    {
        if (s_config == null) return;
        IsPaused = false;
        SdkRecord.Write(SdkName, "resume");
    }

    private static void Say(AttributionConfig config, AttributionLogLevel level, string text)
    {
        if (config.LogLevel == AttributionLogLevel.Suppress || level < config.LogLevel) return;
        config.LogDelegate?.Invoke("[Attribution] " + text);
    }
}
