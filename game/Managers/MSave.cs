using Engine;
using Quorvel.Glimmoth.Data;
using Quorvel.Utils;

namespace Quorvel.Glimmoth.Managers;

/// <summary>Writes and reads the three saved records as preference entries of their JSON text.</summary>
public static class MSave
{
    public const string KeyGameData = "GameData";
    public const string KeySettingsData = "SettingsData";
    public const string KeyUpgradesData = "UpgradesData";

    /// <summary>Where an entry that could not be read is kept, so that the next save does not destroy it unseen.</summary>
    public const string CorruptSuffix = ".corrupt";

    public static void SaveGameData(GameData data) => Save(KeyGameData, data);
    public static void SaveSettingsData(SettingsData data) => Save(KeySettingsData, data);
    public static void SaveUpgradesData(UpgradesData data) => Save(KeyUpgradesData, data);

    /// <summary>
    /// The stored record, or null when there is none (or when the stored text is not JSON at all). A record
    /// with fields that cannot be read keeps the others, the bad ones at their defaults.
    /// </summary>
    public static GameData? LoadGameData() => Load<GameData>(KeyGameData);
    public static SettingsData? LoadSettingsData() => Load<SettingsData>(KeySettingsData);
    public static UpgradesData? LoadUpgradesData() => Load<UpgradesData>(KeyUpgradesData);

    /// <summary>Writes the three records and flushes the store once; false when the store could not be written.</summary>
    public static bool SaveAll(GameData game, UpgradesData upgrades, SettingsData settings)
    {
        Preferences.SetString(KeyGameData, RecordJson.Write(game));
        Preferences.SetString(KeyUpgradesData, RecordJson.Write(upgrades));
        Preferences.SetString(KeySettingsData, RecordJson.Write(settings));
        return Preferences.Save();
    }

    private static void Save(string key, object record)
    {
        Preferences.SetString(key, RecordJson.Write(record));
        Preferences.Save();
    }

    private static T? Load<T>(string key) where T : class, new()
    {
        if (!Preferences.HasKey(key)) return null;
        string text = Preferences.GetString(key);
        var problems = new List<string>();
        T record;
        try
        {
            record = RecordJson.Read<T>(text, problems);
        }
        catch (FormatException ex)
        {
            // An unreadable entry starts a fresh record; its text moves to a side entry first.
            string aside = KeepAside(key, text);
            Preferences.DeleteKey(key);
            Preferences.Save();
            QuorvelLog.LogWarningFormat("[MSave] The saved {0} could not be read ({1}); a fresh record is used and the text is kept under \"{2}\"", key, ex.Message, aside);
            return null;
        }
        if (problems.Count > 0)
        {
            // One bad field costs only that field: the others are kept, the record is stored again as read,
            // and the original text is kept aside.
            string aside = KeepAside(key, text);
            Preferences.SetString(key, RecordJson.Write(record));
            Preferences.Save();
            QuorvelLog.LogWarningFormat("[MSave] The saved {0} had fields that could not be read, which take their defaults ({1}); the other fields are kept and the text is kept under \"{2}\"",
                key, string.Join("; ", problems), aside);
        }
        return record;
    }

    private static string KeepAside(string key, string text)
    {
        string aside = FreeCorruptKey(key);
        Preferences.SetString(aside, text);
        return aside;
    }

    private static string FreeCorruptKey(string key)
    {
        string candidate = key + CorruptSuffix;
        for (int i = 1; Preferences.HasKey(candidate); i++) candidate = $"{key}{CorruptSuffix}.{i}";
        return candidate;
    }
}
