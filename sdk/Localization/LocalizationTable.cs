using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Sdk.Settings;

namespace Sdk.Localization;

/// <summary>
/// The localisation table: translations by key, read from the content's "data/localisation.json" (UTF-8).
/// Keys are sheet-prefixed ("Лист1/key_level"); the file holds them flat, or nested one object per sheet.
/// Some values are format strings. A missing key reads as the key itself, with one warning.
/// </summary>
public static class LocalizationTable
{
    public const string FileName = "localisation.json";

    private static Dictionary<string, string>? s_table;
    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);

    static LocalizationTable()
    {
        Runtime.Ended += static () =>
        {
            s_table = null;
            s_warned.Clear();
        };
    }

    public static int Count => Table.Count;

    /// <summary>The translation of a key, or the key itself when the table has none.</summary>
    public static string Get(string key)
    {
        if (TryGet(key, out var value)) return value;
        if (s_warned.Add(key)) Log.Warning($"[Localization] No translation for '{key}'.");
        return key;
    }

    public static bool TryGet(string key, out string value) => Table.TryGetValue(key, out value!);

    /// <summary>Uses this table instead of the content file (for tests).</summary>
    public static void Use(IReadOnlyDictionary<string, string> table) => s_table = new Dictionary<string, string>(table, StringComparer.Ordinal);

    /// <summary>Reads a table file: flat keys, or an object per sheet whose members are joined as "sheet/key".</summary>
    public static Dictionary<string, string> Read(string path)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var root = JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8)) as JsonObject
                   ?? throw new JsonException($"'{path}' does not hold a JSON object.");
        Flatten(root, "", table);
        return table;
    }

    private static void Flatten(JsonObject obj, string prefix, Dictionary<string, string> table)
    {
        foreach (var (key, value) in obj)
        {
            string full = prefix.Length == 0 ? key : prefix + "/" + key;
            if (value is JsonObject child) Flatten(child, full, table);
            else if (value is JsonValue v && v.TryGetValue(out string? s)) table[full] = s;
        }
    }

    private static Dictionary<string, string> Table => s_table ??= LoadContent();

    private static Dictionary<string, string> LoadContent()
    {
        string path = Path.Combine(SdkSettings.ContentDirectory, FileName);
        if (!File.Exists(path))
        {
            Log.Warning($"[Localization] '{path}' is missing; keys are shown as they are.");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        try
        {
            return Read(path);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            Log.Error($"[Localization] '{path}' could not be read: {ex.Message}");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }
}
