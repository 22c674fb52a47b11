using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Sdk.Settings;

/// <summary>
/// The stand-ins' settings: keys, tokens, addresses and the simulation switches. Read from the content's
/// "data/settings.json", then overridden member by member by "settings.json" in the data folder. Keys,
/// tokens and addresses are empty by default; no value is ever written to the log.
/// </summary>
public sealed class SdkSettings
{
    public const string FileName = "settings.json";

    private static SdkSettings? s_current;

    static SdkSettings()
    {
        Runtime.Ended += static () => s_current = null;
    }

    public AdsSettings Ads { get; set; } = new();
    public AttributionSettings Attribution { get; set; } = new();
    public NetworkSettings Network { get; set; } = new();
    public LinkSettings Links { get; set; } = new();
    public DeviceSettings Device { get; set; } = new();
    public AnalyticsSettings Analytics { get; set; } = new();

    /// <summary>The content's data folder: "data" beside the program.</summary>
    public static string ContentDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// The settings of the running engine, loaded on first use from the content file and the running data
    /// folder's override; a new runtime loads them afresh.
    /// </summary>
    public static SdkSettings Current
    {
        get => s_current ??= Load(Path.Combine(ContentDirectory, FileName), Runtime.CurrentOrNull?.Options.DataDirectory is { } dir ? Path.Combine(dir, FileName) : null);
        set => s_current = value;
    }

    /// <summary>Loads the base file and applies the override file; a missing file counts as empty.</summary>
    public static SdkSettings Load(string? baseFile, string? overrideFile)
    {
        var merged = new JsonObject();
        Merge(merged, Read(baseFile, "content"));
        Merge(merged, Read(overrideFile, "override"));
        try
        {
            return merged.Deserialize<SdkSettings>(JsonOptions) ?? new SdkSettings();
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
        {
            // The message names the member that failed, never its value.
            Log.Warning($"[Settings] The settings could not be applied ({FirstLine(ex.Message)}); defaults are used.");
            return new SdkSettings();
        }
    }

    /// <summary>Parses settings from JSON text (members missing from it keep their defaults).</summary>
    public static SdkSettings Parse(string json) => JsonSerializer.Deserialize<SdkSettings>(json, JsonOptions) ?? new SdkSettings();

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    private static JsonObject? Read(string? path, string what)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8), documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (node is JsonObject obj) return obj;
            Log.Warning($"[Settings] The {what} settings file '{path}' does not hold a JSON object; it is ignored.");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            Log.Warning($"[Settings] The {what} settings file '{path}' could not be read ({ex.GetType().Name}); it is ignored.");
        }
        return null;
    }

    private static void Merge(JsonObject target, JsonObject? source)
    {
        if (source == null) return;
        foreach (var (key, value) in source)
        {
            if (value is JsonObject child && target[key] is JsonObject existing) Merge(existing, child);
            else target[key] = value?.DeepClone();
        }
    }

    private static string FirstLine(string message)
    {
        int i = message.IndexOf('\n');
        return i < 0 ? message : message[..i];
    }

    /// <summary>Settings hold secrets: they never print themselves.</summary>
    public override string ToString() => "SdkSettings (redacted)";
}
