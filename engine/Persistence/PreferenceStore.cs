using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// A key-value store of ints, floats and strings kept in one JSON file. Saving writes a temporary file in
/// the same folder, flushes it to disk, copies the current file to a backup and renames the temporary file
/// over the current one, so a crash at any point leaves either the old or the new file whole. A file that
/// cannot be read is moved aside with a warning and the backup (or an empty store) is used instead. A save
/// that cannot be written (a read-only or full disk, a folder in the file's place) never throws: it logs a
/// warning naming the file and the reason, keeps the entries in memory and tries again at the next save.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, JsonNode> _entries = new(StringComparer.Ordinal);
    private bool _dirty;
    // The reason of the failing saves, while they fail: the warning is logged once per run of failures.
    private string? _failure;

    /// <summary>Path of the store's file, or null for an in-memory store.</summary>
    public string? FilePath { get; }
    public string? BackupPath => FilePath == null ? null : FilePath + ".bak";

    public PreferenceStore(string? filePath)
    {
        FilePath = filePath;
        if (filePath != null) Load();
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out int i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_entries.TryGetValue(key, out var n) || n is not JsonValue v) return defaultValue;
        if (v.TryGetValue(out double d)) return (float)d;
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out string? s) ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));
    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    private void Set(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Writing back the value already held changes nothing, so the next save has nothing to write for it.
        if (_entries.TryGetValue(key, out var old) && JsonNode.DeepEquals(old, value)) return;
        _entries[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _entries.Clear();
        _dirty = true;
    }

    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>Whether the last save that had something to write failed (the entries are then only in memory).</summary>
    public bool SaveFailing => _failure != null;

    /// <summary>
    /// Writes the store when it changed since the last save. False when the file could not be written: the
    /// entries stay in memory, still to be saved, and the warning names the file and the reason.
    /// </summary>
    public bool Save()
    {
        if (FilePath == null || !_dirty) return true;
        var obj = new JsonObject();
        foreach (var (k, v) in _entries.OrderBy(e => e.Key, StringComparer.Ordinal)) obj[k] = v.DeepClone();
        byte[] bytes = Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        try
        {
            WriteAtomically(FilePath, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            string reason = ex.Message;
            if (reason != _failure)
                Log.Warning($"[Preferences] Could not save '{FilePath}': {reason} The data is kept in memory and saved again at the next save.");
            _failure = reason;
            return false;
        }
        if (_failure != null) Log.Info($"[Preferences] '{FilePath}' is saved again.");
        _failure = null;
        _dirty = false;
        return true;
    }

    /// <summary>Writes a file so that a crash leaves either its old or its new content, with the old kept as ".bak".</summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(path)) File.Copy(path, path + ".bak", overwrite: true);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // A write that failed part way leaves no temporary file behind to fill the disk further.
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    private void Load()
    {
        if (TryRead(FilePath!, out var entries, out var error))
        {
            Fill(entries);
            return;
        }
        if (error != null)
        {
            string aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try { File.Move(FilePath!, aside, overwrite: true); }
            catch (Exception ex) { Log.Warning($"[Preferences] Could not move the unreadable store aside: {ex.Message}"); }
            Log.Warning($"[Preferences] The store '{FilePath}' could not be read ({error}); it was moved to '{aside}'.");
        }
        if (TryRead(BackupPath!, out entries, out var backupError))
        {
            if (error != null) Log.Warning("[Preferences] Restored the previous copy of the store.");
            Fill(entries);
            _dirty = error != null;
        }
        else if (backupError != null)
        {
            Log.Warning($"[Preferences] The backup store could not be read either ({backupError}); starting empty.");
        }
    }

    private void Fill(JsonObject entries)
    {
        foreach (var (k, v) in entries)
            if (v != null) _entries[k] = v.DeepClone();
    }

    /// <summary>Reads a store file. False with a null error when the file does not exist.</summary>
    private static bool TryRead(string path, out JsonObject entries, out string? error)
    {
        entries = null!;
        error = null;
        if (!File.Exists(path)) return false;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8));
            if (node is not JsonObject obj)
            {
                error = "not a JSON object";
                return false;
            }
            entries = obj;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            error = ex.Message;
            return false;
        }
    }
}
