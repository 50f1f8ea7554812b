/*
 * Builds small table files from in-memory rows, packs them into a "Data" content set and reads
 * them back through the static table classes, so the writer, the archive and the loader are tested
 * together. The tests on hand-made rows go through Bed, which must run before the first lookup
 * because the tables are read on demand from the mounted content. The last test mounts the
 * repository's own tables instead. The lookups under test differ in how they fail: a missing row
 * gives a warning and null, while a missing or damaged file throws.
 */
using PebbleStorm.ContentBuilder;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Shell;
using PebbleStorm.Logic.Tests.resources;

namespace PebbleStorm.Logic.Tests.data;

/// <summary>The table classes over a "Data" archive of hand-made table files.</summary>
public sealed class TableTests : IDisposable
{
    /// <summary>
    /// Null until a test builds its bed. xUnit makes a new instance of the class for each test, so
    /// Dispose ends the bed of that one test.
    /// </summary>
    ResourceTestBed? m_Bed;

    public void Dispose() => m_Bed?.Dispose();

    /// <summary>
    /// Each row becomes a dictionary, so naming a field twice in one row throws. Without rows the
    /// writer gets an empty list, which gives a valid table with no entries.
    /// </summary>
    static byte[] Table(string name, params (string Field, string Value)[][] rows) =>
        TableWriter.Write(TableSchema.Find(name)!, rows.Select(r => (IReadOnlyDictionary<string, string>)r.ToDictionary(f => f.Field, f => f.Value)).ToList());

    static (string, string)[] CommonRow(int define, string arg) => [("id", define.ToString()), ("arg", arg), ("define", define.ToString())];
    static (string, string)[] LanguageRow(int define, string text) => [("id", define.ToString()), ("text", text), ("module", "Battle"), ("define", define.ToString())];

    /// <summary>
    /// Stores each table under the name its class asks for. Call it once per test: a second call
    /// would overwrite m_Bed and leave the first bed undisposed.
    /// </summary>
    ResourceTestBed Bed(params (string Name, byte[] Bytes)[] tables)
    {
        var set = new ContentSet();
        foreach (var (name, bytes) in tables) set.Add("Data", name, ArchiveObjectKind.Bytes, bytes);
        m_Bed = new ResourceTestBed(set);
        // the hand-made rows speak for themselves: no shipped language text stands in for them
        Localization.LanguageManager.Instance.RemoveFile(DataProvider.LanguageFileName);
        return m_Bed;
    }

    [Fact]
    public void An_empty_table_loads_empty_and_every_lookup_warns()
    {
        var bed = Bed(("Common", Table("Common")));
        Assert.Empty(Common.GetDict());
        Assert.Null(Common.GetTemplate(7));
        // The text is matched whole and says that the Common table has no configuration for 7, so
        // rewording the lookup's warning breaks this test.
        Assert.Contains(bed.Log, l => l.Type == LogType.Warning && l.Text == "Common表找不到7的配置!");
    }

    [Fact]
    public void A_later_row_with_the_same_key_wins_and_free_reads_the_file_again()
    {
        Bed(("Common", Table("Common", CommonRow(7, "10"), CommonRow(8, "5"), CommonRow(7, "20"))));
        var row = Common.GetTemplate(7)!;
        Assert.Equal("20", row.arg);
        // Three rows but two keys: the second row for 7 replaced "10" with "20".
        Assert.Equal(2, Common.GetDict().Count);
        Assert.Same(row, Common.GetTemplate(7));

        Common.Free();
        var again = Common.GetTemplate(7)!;
        // Free drops the cached rows, so a caller that kept a row from before still holds the old
        // object.
        Assert.NotSame(row, again);
        Assert.Equal("20", again.arg);
    }

    [Fact]
    public void A_missing_table_raises_and_stays_unloaded_so_the_next_lookup_tries_again()
    {
        var bed = Bed(("Item", Table("Item")));
        Assert.Throws<FileNotFoundException>(() => Common.GetDict());
        // The second throw proves that the failure was not cached as an empty table, which would
        // have returned null with a warning.
        Assert.Throws<FileNotFoundException>(() => Common.GetTemplate(7));
        Assert.Contains(bed.Errors, e => e.Contains("resourceName:Common"));
    }

    [Fact]
    public void A_truncated_table_raises_and_keeps_the_rows_read_before_the_fault()
    {
        var whole = Table("Common", CommonRow(7, "10"), CommonRow(8, "5"));
        // Losing the last two bytes damages only the row for 8; the row for 7 is complete and
        // already stored when reading fails.
        Bed(("Common", whole[..^2]));
        var e = Assert.Throws<FormatException>(() => Common.GetDict());
        Assert.Contains("Common", e.Message);
        // This call does not throw: unlike a missing table, a damaged one counts as loaded, so the
        // exception comes once.
        Assert.Equal(["10"], Common.GetDict().Values.Select(r => r.arg));
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData("  12 ", 12)]
    [InlineData("-3", -3)]
    [InlineData("+4", 4)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData("1.5", 0)]
    public void A_setting_reads_as_a_decimal_integer_or_0(string arg, int expected)
    {
        Bed(("Common", Table("Common", CommonRow(9, arg))));
        Assert.Equal(expected, CommonConfig.GetInt(9));
        // The text comes back untouched, so "  12 " keeps its spaces although GetInt reads it as
        // 12.
        Assert.Equal(arg, CommonConfig.GetString(9));
    }

    [Theory]
    [InlineData(16, new object[] { 3 }, "x3")]
    [InlineData(17, new object[0], "Single!")]
    [InlineData(1, new object[] { "Bomb", 2 }, "Got Bomb ×2!")]
    [InlineData(2, new object[] { "unused" }, "Not enough gold.")]
    public void A_message_is_its_row_s_text_formatted_with_the_arguments(int id, object[] args, string expected)
    {
        Bed(("Language", Table("Language", LanguageRow(16, "x{0}"), LanguageRow(17, "Single!"), LanguageRow(1, "Got {0} ×{1}!"), LanguageRow(2, "Not enough gold."))));
        Assert.Equal(expected, CommonTools.GetLanguage(id, args));
    }

    [Fact]
    public void A_message_that_does_not_take_its_arguments_is_shown_unformatted_with_a_warning()
    {
        var bed = Bed(("Language", Table("Language", LanguageRow(5, "needs {1}"))));
        // {1} asks for a second argument and only {0} is supplied, so formatting fails and the raw
        // text is returned.
        Assert.Equal("needs {1}", CommonTools.GetLanguage(5, "only one"));
        Assert.Contains(bed.Log, l => l.Type == LogType.Warning && l.Text.StartsWith("Language 5"));
    }

    [Fact]
    public void The_shipped_tables_load_through_the_table_classes()
    {
        var set = new ContentSet();
        ContentSources.AddTables(set, Path.Combine(RepoPaths.Content, "Data"));
        // Made without Bed, so the language file is not removed here.
        m_Bed = new ResourceTestBed(set);
        Assert.Equal(6, Item.GetDict().Count);
        Assert.All(Item.GetDict(), kv => Assert.Equal(kv.Key, kv.Value.id));
        Assert.True(CommonConfig.GetInt(7) > 0);
        // All three GetDict calls run before the check, so each table must load, but one row in
        // any of them is enough to pass.
        Assert.NotEmpty(global::PebbleStorm.Logic.Data.Template.GetDict().Values.Concat<object>(global::PebbleStorm.Logic.Data.Battle.GetDict().Values).Concat(CheatCode.GetDict().Values));
        // every message id the game shows (6 and 7 are not among them)
        foreach (int id in Enumerable.Range(1, 30).Except([6, 7])) Assert.False(string.IsNullOrEmpty(Language.GetTemplate(id)?.text), $"message {id}");
    }
}
