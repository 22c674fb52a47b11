/*
 * Gathers the choices that AttributionSdk.Start reads: the constructor fixes the token and
 * environment, and the setters fill in the rest, the last call to each winning. Start keeps a
 * reference to this object and uses the log level, secret and session handlers while it runs. Call
 * the setters first, because a session handler set later misses that start's answer.
 */
namespace Sdk.Attribution;

/// <summary>How the attribution SDK starts: app token, environment, log level, handlers and the app secret.</summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment)
    {
        // A null token becomes empty, so Start can test its Length without a null check.
        AppToken = appToken ?? "";
        Environment = environment;
    }

    public string AppToken { get; }
    public AttributionEnvironment Environment { get; }
    public AttributionLogLevel LogLevel { get; private set; } = AttributionLogLevel.Info;
    public Action<string>? LogDelegate { get; private set; }
    public Action<AttributionEventSuccess>? EventSuccessDelegate { get; private set; }
    public Action<AttributionEventFailure>? EventFailureDelegate { get; private set; }
    public Action<AttributionSessionSuccess>? SessionSuccessDelegate { get; private set; }
    public Action<AttributionSessionFailure>? SessionFailureDelegate { get; private set; }
    /// <summary>
    /// Null until SetAppSecret runs, then five entries with the id first.
    /// </summary>
    internal long[]? AppSecret { get; private set; }

    /// <summary>
    /// One non-zero entry is enough: 0, 0, 7, 0, 0 counts as set, while five zeros read the same as
    /// never calling SetAppSecret.
    /// </summary>
    public bool HasAppSecret => AppSecret != null && AppSecret.Any(v => v != 0);

    public void SetLogLevel(AttributionLogLevel level) => LogLevel = level;
    public void SetLogDelegate(Action<string> log) => LogDelegate = log;
    public void SetEventSuccessDelegate(Action<AttributionEventSuccess> handler) => EventSuccessDelegate = handler;
    public void SetEventFailureDelegate(Action<AttributionEventFailure> handler) => EventFailureDelegate = handler;
    public void SetSessionSuccessDelegate(Action<AttributionSessionSuccess> handler) => SessionSuccessDelegate = handler;
    public void SetSessionFailureDelegate(Action<AttributionSessionFailure> handler) => SessionFailureDelegate = handler;

    /// <summary>The app secret: its id and four parts.</summary>
    public void SetAppSecret(long secretId, long info1, long info2, long info3, long info4) =>
        AppSecret = [secretId, info1, info2, info3, info4];

    public override string ToString() => $"AttributionConfig ({Environment}, token and secret redacted)";
}
