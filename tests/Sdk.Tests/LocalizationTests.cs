/*
 * Checks the text table both as shipped and in small made-up forms. Read turns a JSON file into a
 * flat dictionary whose keys are sheet name, slash, key; Use installs such a dictionary and Get
 * looks texts up in it.
 */
using Engine;
using Sdk.Localization;
using TestSupport;
using Xunit;

namespace Sdk.Tests;

public sealed class LocalizationTests
{
    private static string ContentTable => Path.Combine(Display.RepositoryRoot(), "content", "data", LocalizationTable.FileName);

    [Fact]
    public void The_content_table_holds_every_key_the_game_looks_up_under_the_sheet_prefix()
    {
        var table = LocalizationTable.Read(ContentTable);
        string[] keys = ["key_level", "key_get_more_keys", "key_left_for_day", "key_nice", "key_great", "key_awesome", "key_unstoppable", "key_boom",
            .. Enumerable.Range(0, 9).Select(i => "key_talent_" + i)];
        foreach (var k in keys) Assert.True(table.ContainsKey("Лист1/" + k), k);
        // The text must keep its {0} placeholder, since the number is put in by string.Format.
        Assert.Equal("+3 KEYS", string.Format(table["Лист1/key_get_more_keys"], 3));
        Assert.Equal("LEVEL", table["Лист1/key_level"]);
    }

    [Fact]
    public void A_missing_key_reads_as_itself_with_one_warning()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        LocalizationTable.Use(new Dictionary<string, string> { ["Лист1/key_boom"] = "BOOM!" });
        Assert.Equal("BOOM!", LocalizationTable.Get("Лист1/key_boom"));
        Assert.Equal("Лист1/key_none", LocalizationTable.Get("Лист1/key_none"));
        // Asked a second time on purpose: the single warning below shows that a repeated miss is
        // not reported again.
        Assert.Equal("Лист1/key_none", LocalizationTable.Get("Лист1/key_none"));
        Assert.Single(log.Of(LogType.Warning));
    }

    [Fact]
    public void Flat_and_nested_files_read_alike()
    {
        using var dir = new TempDir();
        string flat = Path.Combine(dir.Path, "flat.json"), nested = Path.Combine(dir.Path, "nested.json");
        File.WriteAllText(flat, """{ "Лист1/key_a": "A", "other": "B" }""");
        File.WriteAllText(nested, """{ "Лист1": { "key_a": "A" }, "other": "B" }""");
        // Nested objects are flattened by joining names with a slash, so key_a inside Лист1
        // becomes Лист1/key_a, while the top-level "other" keeps its name.
        Assert.Equal(LocalizationTable.Read(flat), LocalizationTable.Read(nested));
    }
}
