using System.Buffers;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using R3;

namespace Quorvel.Glimmoth.Data;

/// <summary>
/// The stored form of the saved records: compact JSON with the record's fields as keys in declaration order;
/// each value field as {"Value":v,"HasValue":true}, each item list as an array of {"IsUnlocked":b}. Floats are
/// written in their shortest round-trip form with ".0" on whole numbers. Reading fills a fresh record: a
/// member present overwrites the field, a missing one keeps its default, an unknown one is ignored, and one
/// that cannot be read keeps its default too (the lenient read says which).
/// </summary>
public static class RecordJson
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static string Write(object record)
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            foreach (var f in Fields(record.GetType()))
            {
                object? value = f.GetValue(record);
                w.WritePropertyName(f.Name);
                switch (value)
                {
                    case ReactiveProperty<int> i:
                        WriteValue(w, () => w.WriteNumberValue(i.Value));
                        break;
                    case ReactiveProperty<float> fl:
                        WriteValue(w, () => w.WriteRawValue(FormatFloat(fl.Value), skipInputValidation: true));
                        break;
                    case ReactiveProperty<bool> b:
                        WriteValue(w, () => w.WriteBooleanValue(b.Value));
                        break;
                    case ReactiveCollection<ItemData> items:
                        w.WriteStartArray();
                        foreach (var item in items)
                        {
                            w.WriteStartObject();
                            w.WriteBoolean("IsUnlocked", item?.IsUnlocked ?? false);
                            w.WriteEndObject();
                        }
                        w.WriteEndArray();
                        break;
                    default:
                        throw new NotSupportedException($"{record.GetType().Name}.{f.Name}: a field of type {f.FieldType.Name} cannot be stored.");
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a stored record; text that is not such a record throws <see cref="FormatException"/>.</summary>
    public static T Read<T>(string text) where T : new()
    {
        var problems = new List<string>();
        var record = Read<T>(text, problems);
        if (problems.Count > 0) throw new FormatException(problems[0]);
        return record;
    }

    /// <summary>
    /// Reads a stored record field by field: a field whose stored value has the wrong kind or lies outside its
    /// type's range keeps its default, and a line naming it goes to <paramref name="problems"/>; a bad item
    /// of a list reads as a locked item, so the items after it keep their places. Only text that is not a
    /// JSON object throws <see cref="FormatException"/>.
    /// </summary>
    public static T Read<T>(string text, List<string> problems) where T : new()
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"{typeof(T).Name}: not valid JSON ({ex.Message})", ex);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException($"{typeof(T).Name}: not a JSON object");
            var record = new T();
            foreach (var f in Fields(typeof(T)))
            {
                if (!doc.RootElement.TryGetProperty(f.Name, out var member)) continue;
                string where = $"{typeof(T).Name}.{f.Name}";
                try
                {
                    ReadField(f.GetValue(record), member, where, problems);
                }
                catch (FormatException ex)
                {
                    problems.Add(ex.Message);
                }
            }
            return record;
        }
    }

    private static void ReadField(object? field, JsonElement member, string where, List<string> problems)
    {
        switch (field)
        {
            case ReactiveProperty<int> i:
                i.Value = Value(member, where, JsonValueKind.Number).TryGetInt32(out int iv) ? iv : throw new FormatException($"{where}: {member.GetProperty("Value").GetRawText()} is not a whole number in range");
                break;
            case ReactiveProperty<float> fl:
                double d = Value(member, where, JsonValueKind.Number).GetDouble();
                if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue) throw new FormatException($"{where}: {member.GetProperty("Value").GetRawText()} is out of range");
                fl.Value = (float)d;
                break;
            case ReactiveProperty<bool> b:
                b.Value = Value(member, where, JsonValueKind.True).GetBoolean();
                break;
            case ReactiveCollection<ItemData> items:
                if (member.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: not a list");
                int index = 0;
                foreach (var e in member.EnumerateArray())
                {
                    var item = new ItemData();
                    if (e.ValueKind != JsonValueKind.Object)
                        problems.Add($"{where}[{index}]: an item is not an object");
                    else if (e.TryGetProperty("IsUnlocked", out var u))
                    {
                        if (u.ValueKind is JsonValueKind.True or JsonValueKind.False) item.IsUnlocked = u.GetBoolean();
                        else problems.Add($"{where}[{index}]: IsUnlocked is not true or false");
                    }
                    items.Add(item);
                    index++;
                }
                break;
        }
    }

    /// <summary>Shortest text that reads back to the same float, with ".0" on whole numbers (0.0, 150.5, 3.0).</summary>
    public static string FormatFloat(float value)
    {
        if (!float.IsFinite(value)) return "0.0"; // JSON has no NaN or infinity; a broken amount is stored as nothing
        string s = value.ToString("R", CultureInfo.InvariantCulture);
        return s.AsSpan().IndexOfAny('.', 'E', 'e') < 0 ? s + ".0" : s;
    }

    private static void WriteValue(Utf8JsonWriter w, Action writeValue)
    {
        w.WriteStartObject();
        w.WritePropertyName("Value");
        writeValue();
        w.WriteBoolean("HasValue", true);
        w.WriteEndObject();
    }

    // The "Value" member of a stored field; a boolean is asked for as True and accepts either.
    private static JsonElement Value(JsonElement member, string where, JsonValueKind kind)
    {
        if (member.ValueKind != JsonValueKind.Object || !member.TryGetProperty("Value", out var v))
            throw new FormatException($"{where}: not a stored value");
        bool ok = kind == JsonValueKind.True ? v.ValueKind is JsonValueKind.True or JsonValueKind.False : v.ValueKind == kind;
        if (!ok) throw new FormatException($"{where}: the value {v.GetRawText()} has the wrong kind");
        return v;
    }

    private static FieldInfo[] Fields(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var f)) return f;
            f = type.GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(x => x.MetadataToken).ToArray();
            s_fields[type] = f;
            return f;
        }
    }
}
