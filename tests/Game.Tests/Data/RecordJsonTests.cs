/*
 * Pins down how save records turn into JSON text and back, first by calling RecordJson directly
 * and then through MSave on top of Preferences. RecordJson.Read is strict: one unusable member
 * fails the whole read with a FormatException. MSave.LoadGameData is lenient: a bad member falls
 * back to its default, text cut off mid-value loads as null, and in both cases the raw text is
 * kept under a side key. The tests that touch Preferences or MSave first create a HeadlessHost,
 * and those that check persistence open a second host on the same directory after the first is
 * disposed.
 */
using Engine;
using Quorvel.Glimmoth.Data;
using Quorvel.Glimmoth.Managers;
using TestSupport;
using Xunit;

namespace Game.Tests.Data;

public class RecordJsonTests
{
    // An older record: no "CanSpawnLootbox", an extra member the record does not have, and "HasValue" false.
    private const string StoredGameData =
        "{\"Level\":{\"Value\":3,\"HasValue\":true},\"PreviousLevel\":{\"Value\":2,\"HasValue\":true}," +
        "\"Money\":{\"Value\":150.5,\"HasValue\":true},\"Lootboxes\":{\"Value\":1,\"HasValue\":false}," +
        "\"CurrentGun\":{\"Value\":4,\"HasValue\":true},\"CurrentClothes\":{\"Value\":2,\"HasValue\":true}," +
        "\"GunsData\":[{\"IsUnlocked\":true},{\"IsUnlocked\":false}],\"ClothesData\":[{\"IsUnlocked\":true}]," +
        "\"FortuneWheelPlaysLeft\":{\"Value\":3,\"HasValue\":true},\"FortuneWheelRefreshTime\":{\"Value\":14400,\"HasValue\":true}," +
        "\"LastPlayTime\":{\"Value\":123.25,\"HasValue\":true},\"DateResetTime\":{\"Value\":0.1,\"HasValue\":true}," +
        "\"Retired\":{\"Value\":9,\"HasValue\":true}," +
        "\"PrivacyPolicyAccepted\":{\"Value\":true,\"HasValue\":true},\"RateUsOpened\":{\"Value\":false,\"HasValue\":true}}";

    // What the same record is written back as: compact, in field order, the missing member at its default.
    private const string WrittenGameData =
        "{\"Level\":{\"Value\":3,\"HasValue\":true},\"PreviousLevel\":{\"Value\":2,\"HasValue\":true}," +
        "\"Money\":{\"Value\":150.5,\"HasValue\":true},\"Lootboxes\":{\"Value\":1,\"HasValue\":true}," +
        "\"CurrentGun\":{\"Value\":4,\"HasValue\":true},\"CurrentClothes\":{\"Value\":2,\"HasValue\":true}," +
        "\"GunsData\":[{\"IsUnlocked\":true},{\"IsUnlocked\":false}],\"ClothesData\":[{\"IsUnlocked\":true}]," +
        "\"FortuneWheelPlaysLeft\":{\"Value\":3,\"HasValue\":true},\"FortuneWheelRefreshTime\":{\"Value\":14400.0,\"HasValue\":true}," +
        "\"LastPlayTime\":{\"Value\":123.25,\"HasValue\":true},\"DateResetTime\":{\"Value\":0.1,\"HasValue\":true}," +
        "\"CanSpawnLootbox\":{\"Value\":true,\"HasValue\":true}," +
        "\"PrivacyPolicyAccepted\":{\"Value\":true,\"HasValue\":true},\"RateUsOpened\":{\"Value\":false,\"HasValue\":true}}";

    [Fact]
    public void A_stored_game_record_reads_with_defaults_for_missing_members_and_writes_back_in_the_stored_form()
    {
        var data = RecordJson.Read<GameData>(StoredGameData);

        Assert.Equal(3, data.Level.Value);
        Assert.Equal(150.5f, data.Money.Value);
        Assert.Equal(1, data.Lootboxes.Value); // "HasValue" is ignored
        Assert.True(data.CanSpawnLootbox.Value); // missing: the constructor default
        Assert.Equal([true, false], data.GunsData.Select(i => i.IsUnlocked));
        Assert.Single(data.ClothesData);
        // 0.1 has no exact binary form, so this holds only if the reader lands on the same nearest
        // float as the literal. The text comparison below then needs it written as 0.1 again, not
        // as the longer digits of the float widened to a double.
        Assert.Equal(0.1f, data.DateResetTime.Value);
        // Comparing whole texts also pins what the value checks miss: Lootboxes comes back with
        // "HasValue" true, 14400 becomes 14400.0 because the field is a float, and the unknown
        // "Retired" member is dropped.
        Assert.Equal(WrittenGameData, RecordJson.Write(data));
    }

    [Fact]
    public void Fresh_records_are_written_with_every_field_at_its_default()
    {
        // The full text fixes member names and their order, so renaming or moving a settings field
        // fails here.
        Assert.Equal(
            "{\"SoundEnabled\":{\"Value\":true,\"HasValue\":true},\"MusicEnabled\":{\"Value\":true,\"HasValue\":true},\"VibrationsEnabled\":{\"Value\":true,\"HasValue\":true}}",
            RecordJson.Write(new SettingsData()));
        string upgrades = RecordJson.Write(new UpgradesData());
        // Only the two ends of this record are pinned: a field added in the middle passes, while
        // one added after BossMoneyBoost fails.
        Assert.StartsWith("{\"MoveSpeed\":{\"Value\":0,\"HasValue\":true},\"FireSpeed\":", upgrades);
        Assert.EndsWith("\"BossMoneyBoost\":{\"Value\":0,\"HasValue\":true}}", upgrades);
        // Empty lists must appear as [], neither null nor left out.
        Assert.Contains("\"GunsData\":[],\"ClothesData\":[]", RecordJson.Write(new GameData()));
    }

    /// <summary>
    /// Whole numbers gain ".0", but a value in exponent form such as 1E+20 gets no point. NaN has
    /// no JSON number form and is written as 0.0.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.0")]
    [InlineData(150.5f, "150.5")]
    [InlineData(3f, "3.0")]
    [InlineData(-2f, "-2.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1234567.9f, "1234567.9")]
    [InlineData(1e20f, "1E+20")]
    [InlineData(float.NaN, "0.0")]
    public void Floats_are_written_in_their_shortest_round_trip_form_with_a_point_on_whole_numbers(float value, string text)
    {
        Assert.Equal(text, RecordJson.FormatFloat(value));
        // NaN is skipped because its text reads back as 0. The invariant culture matters: under a
        // comma-decimal culture "150.5" would not parse as the same number.
        if (float.IsFinite(value)) Assert.Equal(value, float.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The rows go from broken syntax and a wrong root to wrong shapes inside a valid object: text
    /// or a fraction for a whole number, a bare 7 where a Value object belongs, an object for a
    /// list, and 1e300, which is beyond the float range.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"Level\":{\"Value\":\"three\",\"HasValue\":true}}")]
    [InlineData("{\"Level\":{\"Value\":2.5,\"HasValue\":true}}")]
    [InlineData("{\"Level\":7}")]
    [InlineData("{\"GunsData\":{\"IsUnlocked\":true}}")]
    [InlineData("{\"Money\":{\"Value\":1e300,\"HasValue\":true}}")]
    public void Text_that_is_no_stored_record_is_refused(string text)
    {
        // Assert.Throws accepts only this exact type, so a JsonException escaping from the parser
        // would fail the test.
        Assert.Throws<FormatException>(() => RecordJson.Read<GameData>(text));
    }

    [Fact]
    public void A_corrupt_entry_loads_as_missing_and_its_text_is_kept_under_a_side_key()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        // The block disposes this host before the second one opens the same directory, so the
        // later check sees what reached the store and not leftover memory.
        using (var host = new HeadlessHost(dataDirectory: dir.Path))
        {
            Preferences.SetString(MSave.KeyGameData, "{\"Level\":{\"Value\":");
            // Occupying the plain side key forces the load to pick the next name, ending in ".1",
            // without overwriting the earlier text.
            Preferences.SetString(MSave.KeyGameData + MSave.CorruptSuffix, "older bad text");
            Preferences.Save();

            Assert.Null(MSave.LoadGameData());
            Assert.False(Preferences.HasKey(MSave.KeyGameData));
            Assert.Equal("older bad text", Preferences.GetString(MSave.KeyGameData + MSave.CorruptSuffix));
            Assert.Equal("{\"Level\":{\"Value\":", Preferences.GetString(MSave.KeyGameData + MSave.CorruptSuffix + ".1"));
            Assert.Contains(log.Of(LogType.Warning), w => w.Contains("[MSave]") && w.Contains("GameData.corrupt.1"));
        }
        // The side entry was written to the store file, so it survives the run.
        using var again = new HeadlessHost(dataDirectory: dir.Path);
        Assert.Equal("{\"Level\":{\"Value\":", Preferences.GetString(MSave.KeyGameData + MSave.CorruptSuffix + ".1"));
    }

    [Fact]
    public void A_saved_record_round_trips_through_the_preference_store()
    {
        using var dir = new TempDir();
        // The saving host is gone before the loading one starts. The test makes no
        // Preferences.Save call of its own, so the record must reach the directory through
        // SaveGameData or the host's disposal.
        using (new HeadlessHost(dataDirectory: dir.Path))
        {
            var data = new GameData();
            data.Money.Value = 12.5f;
            data.ClothesData.Add(new ItemData { IsUnlocked = true });
            MSave.SaveGameData(data);
        }
        using var host = new HeadlessHost(dataDirectory: dir.Path);
        var loaded = MSave.LoadGameData();
        Assert.NotNull(loaded);
        Assert.Equal(12.5f, loaded.Money.Value);
        Assert.True(loaded.ClothesData[0].IsUnlocked);
        // Settings were never saved here: an absent entry loads as null, not as a record of
        // defaults.
        Assert.Null(MSave.LoadSettingsData());
    }

    /// <summary>
    /// The first argument both selects the member to replace and is the path the warning must name.
    /// 1e39 exceeds the float maximum of about 3.4e38, 99999999999 exceeds the 32-bit integer
    /// range, and a 1 is not taken as true.
    /// </summary>
    [Theory]
    [InlineData("Money", "\"Money\":{\"Value\":\"abc\",\"HasValue\":true}")]
    [InlineData("Money", "\"Money\":{\"Value\":null,\"HasValue\":true}")]
    [InlineData("Money", "\"Money\":{\"Value\":1e39,\"HasValue\":true}")]
    [InlineData("Money", "\"Money\":null")]
    [InlineData("Level", "\"Level\":{\"Value\":2.5,\"HasValue\":true}")]
    [InlineData("Level", "\"Level\":{\"Value\":99999999999,\"HasValue\":true}")]
    [InlineData("PrivacyPolicyAccepted", "\"PrivacyPolicyAccepted\":{\"Value\":1,\"HasValue\":true}")]
    [InlineData("GunsData", "\"GunsData\":\"x\"")]
    [InlineData("GunsData[0]", "\"GunsData\":[{\"IsUnlocked\":\"yes\"},{\"IsUnlocked\":false}]")]
    public void A_record_with_one_bad_field_keeps_every_other_field_and_the_original_text_is_kept_aside(string field, string badMember)
    {
        string member = field switch
        {
            "GunsData" or "GunsData[0]" => "\"GunsData\":[{\"IsUnlocked\":true},{\"IsUnlocked\":false}]",
            "Money" => "\"Money\":{\"Value\":150.5,\"HasValue\":true}",
            "Level" => "\"Level\":{\"Value\":3,\"HasValue\":true}",
            _ => "\"PrivacyPolicyAccepted\":{\"Value\":true,\"HasValue\":true}",
        };
        // Replace returns its input unchanged when nothing matches, so this catches a member text
        // that has drifted from the constant before the test runs on an undamaged record.
        Assert.Contains(member, StoredGameData);
        string stored = StoredGameData.Replace(member, badMember, StringComparison.Ordinal);

        // What the record is with that one field at its default (a bad list item: a locked item in its place).
        var expected = RecordJson.Read<GameData>(StoredGameData);
        var fresh = new GameData();
        switch (field)
        {
            case "Money": expected.Money.Value = fresh.Money.Value; break;
            case "Level": expected.Level.Value = fresh.Level.Value; break;
            case "PrivacyPolicyAccepted": expected.PrivacyPolicyAccepted.Value = fresh.PrivacyPolicyAccepted.Value; break;
            case "GunsData": expected.GunsData.Clear(); break;
            // The bad item keeps its slot, so later items keep their index: the list becomes
            // locked, locked with two entries, not one.
            case "GunsData[0]": expected.GunsData[0].IsUnlocked = false; break;
        }

        using var log = new LogCapture();
        using var host = new HeadlessHost();
        Preferences.SetString(MSave.KeyGameData, stored);
        var loaded = MSave.LoadGameData();

        Assert.NotNull(loaded);
        // Comparing the written forms covers every field at once, so damage spreading to a
        // neighbouring member shows up.
        Assert.Equal(RecordJson.Write(expected), RecordJson.Write(loaded));
        // Exactly one warning is allowed from the host's start through the load, so a second
        // report for the same field would fail.
        string warning = Assert.Single(log.Of(LogType.Warning));
        Assert.Contains("GameData." + field, warning);
        Assert.Equal(stored, Preferences.GetString(MSave.KeyGameData + MSave.CorruptSuffix));
        // The entry now holds the record as read, so the next start reads it without a warning.
        Assert.Equal(RecordJson.Write(expected), Preferences.GetString(MSave.KeyGameData));
    }
}
