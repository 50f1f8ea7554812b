/*
 * Builds the real table sources through the content builder and decodes the resulting bytes with
 * the game's own TableReader, so a fault at either end shows up here. The content is loaded once
 * into s_Content, and Table turns one named table into rows keyed by their define. The tests then
 * hold the shipped values to the ids, ranges and placeholders listed here, so a change to the
 * content can need a change to these lists.
 */
using PebbleStorm.ContentBuilder;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Logic.Data;

namespace PebbleStorm.Logic.Tests.data;

/// <summary>The tables that ship in content/Data hold the rows the game needs.</summary>
public class ShippedTablesTests
{
    /// <summary>
    /// Loaded once for the whole class and only read afterwards. If loading throws, each test that
    /// touches it fails with a type initialization error, whose inner exception holds the real
    /// cause.
    /// </summary>
    static readonly ContentSet s_Content = Load();

    static ContentSet Load()
    {
        var set = new ContentSet();
        ContentSources.AddTables(set, Path.Combine(RepoPaths.Content, "Data"));
        return set;
    }

    /// <summary>Rows by define, each a map of field to value, read the way the game reads them.</summary>
    internal static Dictionary<int, Dictionary<string, object>> Table(string name)
    {
        var schema = TableSchema.Find(name)!;
        // Single makes a missing table fail here, and two objects of the same name as well.
        var obj = s_Content.Objects("Data").Single(o => o.Name == name);
        using var reader = new TableReader(obj.Data, name);
        // The row count has to be taken before any cell, as the reader hands out values in
        // sequence.
        int rows = reader.ReadRowCount();
        var result = new Dictionary<int, Dictionary<string, object>>();
        for (int r = 0; r < rows; r++)
        {
            var row = new Dictionary<string, object>();
            // Each read consumes the next value, so both the order and the type must follow the
            // schema; one wrong read would shift everything after it.
            foreach (var (field, type) in schema.Fields)
                row[field] = type switch { TableFieldType.Int => reader.ReadInt(), TableFieldType.Float => reader.ReadFloat(), _ => reader.ReadString() };
            // A repeated define replaces the earlier row and does not throw.
            result[(int)row["define"]] = row;
        }
        return result;
    }

    [Fact]
    public void All_six_tables_ship()
    {
        // Both sides are sorted, so only the set of names counts and not the order in which they
        // were added.
        Assert.Equal(TableSchema.All.Select(t => t.Name).Order(), s_Content.Objects("Data").Select(o => o.Name).Order());
        Assert.All(s_Content.Objects("Data"), o => Assert.Equal(ArchiveObjectKind.Bytes, o.Kind));
    }

    [Fact]
    public void Six_items_keyed_by_their_ids_with_prices_unlock_levels_and_icons()
    {
        var items = Table("Item");
        int[] ids = [3010009, 3010005, 3010010, 3010008, 3010007, 3010006];
        Assert.Equal(ids.Order(), items.Keys.Order());
        foreach (var (define, row) in items)
        {
            // Rows are looked up by define, so the id column has to agree with it.
            Assert.Equal(define, row["id"]);
            Assert.InRange((int)row["price"], 1, 10000);
            Assert.InRange((int)row["unlockLv"], 1, 99);
            Assert.False(string.IsNullOrWhiteSpace((string)row["name"]));
            Assert.StartsWith("Item", (string)row["resource"]);
        }
        // the bomb clears the whole board: it is the dearest and the last to unlock
        Assert.Equal(items.Values.Max(r => (int)r["price"]), items[3010005]["price"]);
        Assert.Equal(items.Values.Max(r => (int)r["unlockLv"]), items[3010005]["unlockLv"]);
        // one unlock per level, so every new item gets its own announcement
        Assert.Equal(6, items.Values.Select(r => (int)r["unlockLv"]).Distinct().Count());
    }

    [Fact]
    public void Common_settings_7_8_9_are_positive_integers()
    {
        var common = Table("Common");
        // The arg column is text, so the table writer does not check that it holds a number; this
        // does.
        foreach (int id in new[] { 7, 8, 9 })
            Assert.True(int.TryParse(((string)common[id]["arg"]).Trim(), out int v) && v > 0, $"Common {id}");
    }

    [Fact]
    public void Every_message_the_game_shows_has_its_text_with_the_right_placeholders()
    {
        var language = Table("Language");
        // The numbers 6 and 7 are not required, though if present their text still has to pass the
        // format check below.
        int[] used = [1, 2, 3, 4, 5, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30];
        foreach (int id in used)
        {
            Assert.True(language.ContainsKey(id), $"message {id}");
            Assert.False(string.IsNullOrWhiteSpace((string)language[id]["text"]), $"message {id}");
        }
        // Checked separately because string.Format ignores unused arguments: a text without its
        // {0} would format without error and just lose the value.
        Assert.Contains("{0}", (string)language[1]["text"]);
        Assert.Contains("{1}", (string)language[1]["text"]);
        Assert.Contains("{0}", (string)language[3]["text"]);
        Assert.Contains("{0}", (string)language[16]["text"]);
        // the composite format of every text must accept its arguments
        foreach (var (id, row) in language) _ = string.Format((string)row["text"], "Bomb", 2);
    }

    [Fact]
    public void Cheat_codes_5_6_7_have_descriptions()
    {
        var cheats = Table("CheatCode");
        Assert.Equal([5, 6, 7], cheats.Keys.Order());
        Assert.All(cheats.Values, r => Assert.False(string.IsNullOrWhiteSpace((string)r["desc"])));
    }

    [Fact]
    public void Battle_and_template_tables_have_rows()
    {
        Assert.NotEmpty(Table("Battle"));
        Assert.NotEmpty(Table("Template"));
        // Pins one value of the battle table: row 10 has a target of 20 lines, twice its key.
        Assert.Equal(2 * 10, Table("Battle")[10]["targetLine"]);
    }
}
