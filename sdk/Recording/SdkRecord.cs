using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Sdk.Settings;

namespace Sdk.Recording;

/// <summary>
/// What the stand-in SDKs report leaves the program nowhere: each report is one JSON object per line,
/// appended to a file in the data folder (analytics, attribution and social start-up), and echoed as a log
/// line. Without a data folder (most tests) the lines are kept in memory only.
/// </summary>
public static class SdkRecord
{
    private static readonly object s_gate = new();
    private static readonly List<string> s_lines = new();
    private static bool s_warned;

    static SdkRecord()
    {
        Runtime.Ended += static () =>
        {
            lock (s_gate)
            {
                s_lines.Clear();
                s_warned = false;
            }
        };
    }

    /// <summary>The file the running engine records to, or null without a data folder.</summary>
    public static string? FilePath =>
        Runtime.CurrentOrNull?.Options.DataDirectory is { } dir ? Path.Combine(dir, SdkSettings.Current.Analytics.FileName) : null;

    /// <summary>The lines recorded by the running engine, oldest first.</summary>
    public static IReadOnlyList<string> Lines
    {
        get
        {
            lock (s_gate) return s_lines.ToArray();
        }
    }

    /// <summary>Records one report: the source SDK, what happened, and its fields (strings, numbers, booleans).</summary>
    public static void Write(string sdk, string kind, params (string Name, object? Value)[] fields)
    {
        string line = Json(sdk, kind, fields);
        lock (s_gate)
        {
            s_lines.Add(line);
            string? path = FilePath;
            if (path != null)
            {
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    if (!s_warned) Log.Warning($"[SdkRecord] Could not append to '{path}': {ex.Message}");
                    s_warned = true;
                }
            }
        }
        Log.Info($"[{sdk}] {kind}{Describe(fields)}");
    }

    private static string Json(string sdk, string kind, (string Name, object? Value)[] fields)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("sdk", sdk);
            w.WriteString("kind", kind);
            foreach (var (name, value) in fields) WriteValue(w, name, value);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, string name, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(name); break;
            case string s: w.WriteString(name, s); break;
            case bool b: w.WriteBoolean(name, b); break;
            case int i: w.WriteNumber(name, i); break;
            case long l: w.WriteNumber(name, l); break;
            case float f: w.WriteNumber(name, f); break;
            case double d: w.WriteNumber(name, d); break;
            case Enum e: w.WriteString(name, e.ToString()); break;
            case IEnumerable<KeyValuePair<string, object>> map:
                w.WriteStartObject(name);
                foreach (var (k, v) in map) WriteValue(w, k, v);
                w.WriteEndObject();
                break;
            default: w.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private static string Describe((string Name, object? Value)[] fields)
    {
        if (fields.Length == 0) return "";
        var sb = new StringBuilder();
        foreach (var (name, value) in fields)
        {
            sb.Append(' ').Append(name).Append('=');
            if (value is IEnumerable<KeyValuePair<string, object>> map)
                sb.Append('{').Append(string.Join(", ", map.Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture)))).Append('}');
            else sb.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
