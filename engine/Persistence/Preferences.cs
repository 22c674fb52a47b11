namespace Engine;

/// <summary>The player's preference store for the running game (see <see cref="PreferenceStore"/>).</summary>
public static class Preferences
{
    /// <summary>
    /// Never null, so the calls below work before Open; values set by then stay behind in the old
    /// store.
    /// </summary>
    private static PreferenceStore s_store = new(null);

    /// <summary>
    /// Don't cache this across Open, which swaps the instance.
    /// </summary>
    public static PreferenceStore Store => s_store;

    /// <summary>Opens the store at a file (null: an in-memory store).</summary>
    public static void Open(string? filePath) => s_store = new PreferenceStore(filePath);

    public static bool HasKey(string key) => s_store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => s_store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => s_store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => s_store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => s_store.SetInt(key, value);
    public static void SetFloat(string key, float value) => s_store.SetFloat(key, value);
    public static void SetString(string key, string value) => s_store.SetString(key, value);
    public static void DeleteKey(string key) => s_store.DeleteKey(key);
    public static void DeleteAll() => s_store.DeleteAll();
    /// <summary>Writes the store; false when it could not be written (see <see cref="PreferenceStore.Save"/>).</summary>
    public static bool Save() => s_store.Save();
}
