/*
 * Exercises how a PreferenceStore writes to disk and reads back, working in a temporary directory.
 * Every test opens a fresh store on the same path, so that what it reads has to come from disk and
 * not from the instance that saved it. The tests also look at the neighbours of prefs.json: .bak
 * with the previous save, .tmp from an unfinished write and .corrupt-* for a file set aside.
 */
using Engine;
using TestSupport;
using Xunit;

namespace Engine.Tests.Core;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_round_trip_through_the_file_and_the_previous_copy_is_kept()
    {
        using var dir = new TempDir();
        string path = dir.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("level", 3);
        store.SetString("GameData", "{\"a\":1}");
        store.SetFloat("vol", 0.5f);
        store.Save();
        // The second save is what creates the backup under test: level 3 moves to .bak while level
        // 4 becomes the current file.
        store.SetInt("level", 4);
        store.Save();

        var back = new PreferenceStore(path);
        Assert.Equal(4, back.GetInt("level"));
        Assert.Equal("{\"a\":1}", back.GetString("GameData"));
        Assert.Equal(0.5f, back.GetFloat("vol"));
        Assert.Equal(7, back.GetInt("missing", 7));
        Assert.Equal("", back.GetString("level")); // an int is not a string
        Assert.Equal(3, new PreferenceStore(path + ".bak").GetInt("level"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_corrupt_store_is_set_aside_with_a_warning_and_the_backup_is_used(string garbage)
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        string path = dir.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("level", 5);
        store.Save();
        store.SetInt("level", 6);
        store.Save(); // .bak now holds level 5
        // Only the main file is spoiled, so the 5 expected below can come from nowhere but .bak.
        File.WriteAllText(path, garbage);

        var recovered = new PreferenceStore(path);
        Assert.Equal(5, recovered.GetInt("level"));
        Assert.Contains(log.Of(LogType.Warning), w => w.Contains("could not be read"));
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_file_whole()
    {
        using var dir = new TempDir();
        string path = dir.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("level", 1);
        store.Save();
        // A half-written temporary file is what a crash mid-write leaves behind.
        File.WriteAllText(path + ".tmp", "{\"level\": 2, \"tru");
        Assert.Equal(1, new PreferenceStore(path).GetInt("level"));
    }

    [Fact]
    public void A_missing_or_unreadable_store_starts_empty()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        string path = dir.File("prefs.json");
        Assert.False(new PreferenceStore(path).HasKey("x"));
        // No Save has run in this directory, so there is no backup to fall back on and the store
        // must come up empty without throwing.
        File.WriteAllText(path, "\u0001garbage");
        var s = new PreferenceStore(path);
        Assert.Empty(s.Keys);
    }
}
