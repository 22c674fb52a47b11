/*
 * Turns JSON texts into filled configuration objects by reflection, driven by the field types of
 * the target classes. LoadFolder reads the files and hands them to Load, which works in two
 * passes: it creates an empty asset per file, then fills them through FillObject. FillObject and
 * TryRead call each other for nested records, while lists and tables go back through TryRead for
 * their items. The readers share the problem list and the set under construction, which Load
 * resets at its start, so one loader runs one load at a time. A bad value adds a problem and
 * reading goes on; Load throws at the end if the list is not empty.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Quorvel.Glimmoth.Configs;

/// <summary>
/// Loads the configuration assets from a folder of JSON files: "&lt;Class&gt;/&lt;Name&gt;.json" makes the asset
/// "&lt;Class&gt;/&lt;Name&gt;" of that class. Every serialised field must appear under its own name; numbers, flags,
/// texts, enums (by name), colours ("#RRGGBB" or "#RRGGBBAA"), vectors ([x, y, z]), lists, records (objects),
/// tables keyed by enum names, other configuration assets (by name, the class folder optional) and engine
/// assets (templates, materials, textures, sprites, clips: by their registered name) are read. Only fields
/// declared nullable may be null. Every problem is collected with its file and field before loading fails.
/// </summary>
public sealed class ConfigLoader
{
    private static readonly NullabilityInfoContext s_nullability = new();
    /// <summary>
    /// Caches the reflected fields per type for all loaders; SerialisedFields reads and writes it
    /// under a lock on this same object.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>
    /// Returns null when the name is unknown. ReadAssetReference checks the type of the result, so
    /// a resolver may return an object of another class and have it reported.
    /// </summary>
    private readonly Func<Type, string, object?> _resolveAsset;
    private readonly List<string> _problems = new();
    /// <summary>
    /// Holds the assets of the running load so that ReadConfigReference can find them by name. Load
    /// replaces it instead of clearing it, which leaves a set returned earlier untouched.
    /// </summary>
    private ConfigSet _set = new();

    /// <param name="resolveAsset">Finds an engine asset of a type by name; by default the engine's asset registry.</param>
    public ConfigLoader(Func<Type, string, object?>? resolveAsset = null)
    {
        _resolveAsset = resolveAsset ?? ResolveEngineAsset;
    }

    /// <summary>The configuration classes a folder name may stand for.</summary>
    public static IReadOnlyDictionary<string, Type> AssetClasses { get; } =
        typeof(ConfigAsset).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(ConfigAsset).IsAssignableFrom(t))
            .ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>Loads every asset file under <paramref name="folder"/>; throws <see cref="ConfigLoadException"/> listing every problem.</summary>
    public ConfigSet LoadFolder(string folder)
    {
        if (!Directory.Exists(folder)) throw new ConfigLoadException([$"{folder}: the configuration folder does not exist"]);
        // Keys are relative paths with forward slashes on every platform, because Load splits the
        // class folder off at '/' and the problem texts show the key as the file name.
        var files = Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToDictionary(f => f, f => File.ReadAllText(Path.Combine(folder, f)), StringComparer.Ordinal);
        return Load(files);
    }

    /// <summary>Loads assets from texts keyed by their relative file name ("CoreConfig/CoreConfig.json").</summary>
    public ConfigSet Load(IReadOnlyDictionary<string, string> files)
    {
        _problems.Clear();
        _set = new ConfigSet();
        var parsed = new List<(string File, ConfigAsset Asset, JsonObject Json)>();

        // First every asset exists, so that assets may refer to each other in any order.
        foreach (var (file, text) in files.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // "WeaponConfig/SplatPistol.json" becomes the name "WeaponConfig/SplatPistol"; the
            // slash is at 12, so the class name is "WeaponConfig". Only the first slash counts, so
            // deeper folders stay part of the asset's name.
            string name = file.EndsWith(".json", StringComparison.Ordinal) ? file[..^5] : file;
            int slash = name.IndexOf('/');
            // A file outside a class folder has no slash and gets an empty class name, which the
            // lookup below reports as a problem.
            string className = slash > 0 ? name[..slash] : "";
            if (!AssetClasses.TryGetValue(className, out var type))
            {
                Problem(file, "", $"the folder '{className}' names no configuration class");
                continue;
            }
            JsonNode? node;
            try
            {
                node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException ex)
            {
                Problem(file, "", $"not valid JSON ({ex.Message})");
                continue;
            }
            // A file holding just null parses to a null node, so this test catches it along with
            // arrays and plain values.
            if (node is not JsonObject obj)
            {
                Problem(file, "", "the file must hold one JSON object");
                continue;
            }
            // The constructor may be non-public. The asset holds its class defaults until the
            // second pass fills it.
            var asset = (ConfigAsset)Activator.CreateInstance(type, nonPublic: true)!;
            // Registration comes before filling; otherwise a reference to an asset later in the
            // order, or a pair of assets naming each other, could not be resolved.
            _set.Add(name, file, asset);
            parsed.Add((file, asset, obj));
        }

        // By now the set is complete, though an asset found through a reference may itself still
        // be unfilled. Readers may therefore store such a reference but must not look at its
        // fields.
        foreach (var (file, asset, json) in parsed) FillObject(file, "", asset, json);

        // The exception gets a copy, since the next Load on this loader clears the list.
        if (_problems.Count > 0) throw new ConfigLoadException(_problems.ToList());
        return _set;
    }

    /// <summary>The serialised fields of a configuration class or record, in declaration order.</summary>
    public static FieldInfo[] SerialisedFields(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var cached)) return cached;
            var chain = new List<Type>();
            // Inserting at the front puts base class fields before those of derived classes. The
            // walk stops at ConfigAsset, so the asset's own name is not expected in the JSON.
            for (var t = type; t != null && t != typeof(object) && t != typeof(ConfigAsset); t = t.BaseType) chain.Insert(0, t);
            // A '<' in the name marks the backing field of an auto-property, so auto-properties
            // are not read from JSON. Private fields are included, and the metadata token gives
            // the declaration order within one class.
            var fields = chain
                .SelectMany(t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), false) && !f.Name.Contains('<'))
                    .OrderBy(f => f.MetadataToken))
                .ToArray();
            s_fields[type] = fields;
            return fields;
        }
    }

    /// <summary>
    /// Fills an asset or a nested record in place; path is empty for the asset itself and, for
    /// example, "screenDrops" for a record inside it. It returns nothing: failures show up only in
    /// the problem list.
    /// </summary>
    private void FillObject(string file, string path, object target, JsonObject json)
    {
        var fields = SerialisedFields(target.GetType());
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in fields)
        {
            known.Add(f.Name);
            string fieldPath = Join(path, f.Name);
            if (!json.TryGetPropertyValue(f.Name, out var node))
            {
                Problem(file, fieldPath, "missing");
                continue;
            }
            // Reference types follow their nullable annotation, so Texture? may be null and a
            // plain List may not. Value types are excluded up front, which means a JSON null is an
            // error for them.
            bool nullable = !f.FieldType.IsValueType && s_nullability.Create(f).WriteState == NullabilityState.Nullable;
            // After a failed read the field keeps its default. That half-filled asset is not
            // returned, because the recorded problem makes Load throw.
            if (TryRead(file, fieldPath, f.FieldType, node, nullable, out var value)) f.SetValue(target, value);
        }
        // Catches misspelt names: "FogColour" in a ColorConfig gives two problems, FogColor
        // missing and FogColour unknown.
        foreach (var (name, _) in json)
            if (!known.Contains(name)) Problem(file, Join(path, name), $"{target.GetType().Name} has no such field");
    }

    /// <summary>
    /// Picks a reader by the field's type. A false result means a problem has already been
    /// recorded, so callers add none of their own; a true result with a null value means null was
    /// given and allowed. The order of the tests matters, because several types would also match a
    /// later one.
    /// </summary>
    private bool TryRead(string file, string path, Type type, JsonNode? node, bool nullable, out object? value)
    {
        value = null;
        // The JSON node API represents a JSON null as a null reference, so this must come before
        // any call on the node.
        if (node == null)
        {
            if (type.IsValueType || !nullable)
            {
                Problem(file, path, "must not be empty");
                return false;
            }
            return true;
        }
        try
        {
            // Whole numbers are judged by value, not spelling: 3 and 3.0 are accepted, 3.5 and
            // 2147483648 are refused. The range test runs before the cast, which would otherwise
            // give a meaningless int.
            if (type == typeof(int)) return Number(file, path, node, out value, static d => d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue, static d => (int)d, "a whole number");
            // A number such as 1e39 fits a double but not a float; the limit refuses it here
            // instead of letting the cast make it infinite.
            if (type == typeof(float)) return Number(file, path, node, out value, static d => double.IsFinite(d) && Math.Abs(d) <= float.MaxValue, static d => (float)d, "a number");
            if (type == typeof(bool))
            {
                if (node.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
                {
                    value = node.GetValue<bool>();
                    return true;
                }
                return Bad(file, path, "true or false", node);
            }
            if (type == typeof(string))
            {
                if (node.GetValueKind() == JsonValueKind.String)
                {
                    value = node.GetValue<string>();
                    return true;
                }
                return Bad(file, path, "a text", node);
            }
            if (type.IsEnum) return ReadEnum(file, path, type, node, out value);
            if (type == typeof(Color))
            {
                if (node.GetValueKind() == JsonValueKind.String && Color.TryParseHex(node.GetValue<string>(), out var c))
                {
                    value = c;
                    return true;
                }
                return Bad(file, path, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"", node);
            }
            if (type == typeof(Vector3))
            {
                // Needs exactly three numbers; the null-conditional call makes a null entry fail
                // the test rather than throw.
                if (node is JsonArray { Count: 3 } a && a.All(e => e?.GetValueKind() == JsonValueKind.Number))
                {
                    value = new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>());
                    return true;
                }
                return Bad(file, path, "a vector [x, y, z]", node);
            }
            // Assets are linked by name, never written inline, so fields that name the same asset
            // share one instance.
            if (typeof(ConfigAsset).IsAssignableFrom(type)) return ReadConfigReference(file, path, type, node, out value);
            // Tables and lists must be tested before the Serializable check below, because
            // Dictionary and List carry that attribute themselves and would be read as records.
            if (DictionaryTypes(type) is { } dict) return ReadDictionary(file, path, type, dict.Key, dict.Value, node, out value);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(file, path, type, node, out value);
            // A nested record reports true even when some of its fields failed; those problems are
            // already recorded and are enough to make Load throw.
            if (type.IsDefined(typeof(SerializableAttribute), false))
            {
                if (node is not JsonObject obj) return Bad(file, path, $"an object ({type.Name})", node);
                value = Activator.CreateInstance(type, nonPublic: true)!;
                FillObject(file, path, value, obj);
                return true;
            }
            // Whatever type is left is taken to be an engine asset, given by its registered name.
            return ReadAssetReference(file, path, type, node, out value);
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            return Bad(file, path, type.Name, node);
        }
    }

    /// <summary>
    /// The fits test sees the value as a double before make casts it. The cast must yield exactly
    /// the field's type, since the boxed result goes to reflection or into a typed list as it is.
    /// </summary>
    private bool Number(string file, string path, JsonNode node, out object? value, Func<double, bool> fits, Func<double, object> make, string what)
    {
        value = null;
        if (node.GetValueKind() != JsonValueKind.Number) return Bad(file, path, what, node);
        double d = node.GetValue<double>();
        if (!fits(d)) return Bad(file, path, what, node);
        value = make(d);
        return true;
    }

    private bool ReadEnum(string file, string path, Type type, JsonNode node, out object? value)
    {
        value = null;
        // Enum.TryParse also accepts digits, so "1" would pass as a value; the int test refuses
        // it. IsDefined refuses parsed values that have no name. Case must match.
        if (node.GetValueKind() == JsonValueKind.String && Enum.TryParse(type, node.GetValue<string>(), ignoreCase: false, out var e)
            && Enum.IsDefined(type, e!) && !int.TryParse(node.GetValue<string>(), out _))
        {
            value = e;
            return true;
        }
        return Bad(file, path, $"one of {string.Join(", ", Enum.GetNames(type))}", node);
    }

    private bool ReadList(string file, string path, Type type, JsonNode node, out object? value)
    {
        value = null;
        if (node is not JsonArray array) return Bad(file, path, "a list [...]", node);
        var element = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type)!;
        bool ok = true;
        for (int i = 0; i < array.Count; i++)
        {
            // Null items are refused whatever the element's annotation says. After a bad item the
            // loop goes on, so one load reports all bad items with their index, as in "levels[2]".
            if (TryRead(file, $"{path}[{i}]", element, array[i], nullable: false, out var item)) list.Add(item);
            else ok = false;
        }
        value = list;
        return ok;
    }

    private bool ReadDictionary(string file, string path, Type type, Type keyType, Type valueType, JsonNode node, out object? value)
    {
        value = null;
        if (node is not JsonObject obj) return Bad(file, path, "a table {...}", node);
        // Thrown rather than collected, because the cause is the declared type of the field and no
        // change to the JSON could cure it.
        if (!keyType.IsEnum) throw new NotSupportedException($"Configuration tables are keyed by enums ({type.Name}).");
        // Creates the declared type itself, which may be a class derived from Dictionary.
        var dict = (IDictionary)Activator.CreateInstance(type, nonPublic: true)!;
        bool ok = true;
        foreach (var (key, item) in obj)
        {
            string itemPath = $"{path}.{key}";
            // Keys follow the same rule as enum values in ReadEnum. Enum names without an entry
            // are not reported here; ConfigRules does that for the table that needs them complete.
            if (!Enum.TryParse(keyType, key, ignoreCase: false, out var k) || !Enum.IsDefined(keyType, k!) || int.TryParse(key, out _))
            {
                Problem(file, itemPath, $"not one of {string.Join(", ", Enum.GetNames(keyType))}");
                ok = false;
                continue;
            }
            if (TryRead(file, itemPath, valueType, item, nullable: false, out var v)) dict[k!] = v;
            else ok = false;
        }
        value = dict;
        return ok;
    }

    private bool ReadConfigReference(string file, string path, Type type, JsonNode node, out object? value)
    {
        value = null;
        if (node.GetValueKind() != JsonValueKind.String) return Bad(file, path, $"the name of a {type.Name}", node);
        string name = node.GetValue<string>();
        // Accepts "WeaponConfig/SplatPistol" or "SplatPistol" for a WeaponConfig field. An asset
        // of another class counts as not found.
        value = _set.Find(type, name);
        if (value == null)
        {
            Problem(file, path, $"no {type.Name} named '{name}'");
            return false;
        }
        return true;
    }

    private bool ReadAssetReference(string file, string path, Type type, JsonNode node, out object? value)
    {
        value = null;
        if (node.GetValueKind() != JsonValueKind.String) return Bad(file, path, $"the name of a {type.Name}", node);
        string name = node.GetValue<string>();
        value = _resolveAsset(type, name);
        // The resolver returns a plain object, so the type is checked here; storing one of the
        // wrong class would make the field assignment throw.
        if (value == null || !type.IsInstanceOfType(value))
        {
            value = null;
            Problem(file, path, $"no {type.Name} named '{name}'");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Templates have their own lookup. Others are fetched as plain objects, which leaves a type
    /// mismatch for ReadAssetReference to report with its file and field.
    /// </summary>
    private static object? ResolveEngineAsset(Type type, string name) =>
        type == typeof(Template) ? Assets.Template(name) : Assets.Get<object>(name);

    private static (Type Key, Type Value)? DictionaryTypes(Type type)
    {
        // Climbs the base classes so that a named class deriving from Dictionary is recognised
        // too; null means the type is no table.
        for (var t = type; t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            {
                var args = t.GetGenericArguments();
                return (args[0], args[1]);
            }
        return null;
    }

    /// <summary>
    /// Returns false so that a reader can report and fail in one return statement. The message
    /// quotes the JSON that was found.
    /// </summary>
    private bool Bad(string file, string path, string expected, JsonNode node)
    {
        Problem(file, path, $"must be {expected}, not {node.ToJsonString()}");
        return false;
    }

    /// <summary>
    /// Gives lines such as "ColorConfig/Day.json: FogColor: missing"; problems of the file as a
    /// whole pass an empty path, and that part is dropped.
    /// </summary>
    private void Problem(string file, string path, string text) =>
        _problems.Add(path.Length > 0 ? $"{file}: {path}: {text}" : $"{file}: {text}");

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;
}
