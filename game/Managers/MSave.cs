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

    /// <summary>The stored record, or null when there is none (or when the stored text could not be read).</summary>
    public static GameData? LoadGameData() => Load<GameData>(KeyGameData);
    public static SettingsData? LoadSettingsData() => Load<SettingsData>(KeySettingsData);
    public static UpgradesData? LoadUpgradesData() => Load<UpgradesData>(KeyUpgradesData);

    private static void Save(string key, object record)
    {
        Preferences.SetString(key, RecordJson.Write(record));
        Preferences.Save();
    }

    private static T? Load<T>(string key) where T : class, new()
    {
        if (!Preferences.HasKey(key)) return null;
        string text = Preferences.GetString(key);
        try
        {
            return RecordJson.Read<T>(text);
        }
        catch (FormatException ex)
        {
            // An unreadable entry starts a fresh record; its text moves to a side entry first.
            string aside = FreeCorruptKey(key);
            Preferences.SetString(aside, text);
            Preferences.DeleteKey(key);
            Preferences.Save();
            QuorvelLog.LogWarningFormat("[MSave] The saved {0} could not be read ({1}); a fresh record is used and the text is kept under \"{2}\"", key, ex.Message, aside);
            return null;
        }
    }

    private static string FreeCorruptKey(string key)
    {
        string candidate = key + CorruptSuffix;
        for (int i = 1; Preferences.HasKey(candidate); i++) candidate = $"{key}{CorruptSuffix}.{i}";
        return candidate;
    }
}
