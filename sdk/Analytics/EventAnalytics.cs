using Sdk.Recording;

namespace Sdk.Analytics;

/// <summary>The named-event analytics stand-in: events with optional parameters and numeric profile attributes.</summary>
public static class EventAnalytics
{
    public const string SdkName = "events";

    public static void ReportEvent(string name) => SdkRecord.Write(SdkName, "event", ("name", name));

    public static void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        SdkRecord.Write(SdkName, "event", ("name", name), ("parameters", parameters));

    /// <summary>Sets a numeric attribute of the player's profile, such as "player_level".</summary>
    public static void ReportProfileNumber(string name, double value) =>
        SdkRecord.Write(SdkName, "profile", ("attribute", name), ("value", value));
}
