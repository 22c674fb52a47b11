/*
 * Saves a key-value store to a JSON file and checks what a second store opened on the same path
 * reads back, so that values come from disk and not from memory. Three neighbours of the file
 * matter: ".tmp" takes a write in progress, ".bak" holds the previous save, and ".corrupt-*" keeps
 * a file that could not be read. The tests go through normal saves, damaged or missing files, an
 * interrupted write and saves that fail.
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
        // The second save moves the file with level 3 to ".bak" and leaves level 4 in the main
        // file.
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

    /// <summary>
    /// The cases are broken syntax, valid JSON whose root is an array instead of an object, and an
    /// empty file.
    /// </summary>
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
        File.WriteAllText(path, garbage);

        var recovered = new PreferenceStore(path);
        // The backup is one save behind, so level 6 is lost and 5 comes back.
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
        // Loading goes by the main file and ignores the leftover ".tmp".
        Assert.Equal(1, new PreferenceStore(path).GetInt("level"));
    }

    [Fact]
    public void A_missing_or_unreadable_store_starts_empty()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        string path = dir.File("prefs.json");
        Assert.False(new PreferenceStore(path).HasKey("x"));
        File.WriteAllText(path, "\u0001garbage");
        // This store was never saved, so there is no backup to fall back on and it starts without
        // keys.
        var s = new PreferenceStore(path);
        Assert.Empty(s.Keys);
    }

    [Theory]
    [InlineData("a folder in the file's place")]
    [InlineData("a full disk")]
    public void A_save_that_cannot_be_written_warns_once_keeps_the_entries_and_succeeds_once_the_disk_takes_it(string obstacle)
    {
        if (obstacle == "a full disk" && !File.Exists("/dev/full")) Assert.Skip("No /dev/full to stand for a full disk.");
        using var dir = new TempDir();
        using var log = new LogCapture();
        string path = dir.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("level", 1);
        Assert.True(store.Save());

        // The full disk stands as a temporary file that is the device that is always full; a failed write
        // removes its temporary file, so the disk is made full again for the second try.
        void Block()
        {
            if (obstacle == "a full disk") File.CreateSymbolicLink(path + ".tmp", "/dev/full");
            else if (!Directory.Exists(path))
            {
                // A folder cannot take the name of an existing file, so the saved file goes first.
                // From here on level 1 is gone from the main path, and the newer values are held
                // in memory. The second call finds the folder in place and does nothing.
                File.Delete(path);
                Directory.CreateDirectory(path);
            }
        }
        Block();
        store.SetInt("level", 2);
        Assert.False(store.Save());
        // In the full disk case this also relies on the failed save having removed its ".tmp":
        // creating the link over an existing one would throw.
        Block();
        store.SetInt("level", 3);
        Assert.False(store.Save());
        Assert.True(store.SaveFailing);
        Assert.Equal(3, store.GetInt("level"));
        // Two saves failed, yet one warning is expected, and it must name the path.
        string warning = Assert.Single(log.Of(LogType.Warning));
        Assert.Contains(path, warning);

        // The obstacle gone, the next save writes what is held.
        if (obstacle == "a full disk") File.Delete(path + ".tmp");
        else Directory.Delete(path);
        // Nothing is set between the failed save and this one, so a failure must not count the
        // entries as written.
        Assert.True(store.Save());
        Assert.False(store.SaveFailing);
        Assert.Equal(3, new PreferenceStore(path).GetInt("level"));
        Assert.False(File.Exists(path + ".tmp"));
    }
}
