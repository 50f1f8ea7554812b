/*
 * Checks the binary table format from both ends, and the CSV parser as well. TableWriter turns
 * rows of text cells into bytes, and ReadBack decodes them with TableReader and makes text of them
 * again, so input and output can be compared directly. The bytes begin with a count of strings and
 * the strings themselves, followed by the row count and the rows, where a text cell is an index
 * into those strings. Some tests rely on that layout to check or damage bytes at fixed places.
 */
using System.Globalization;
using PebbleStorm.ContentBuilder;
using PebbleStorm.Logic.Data;

namespace PebbleStorm.Logic.Tests.data;

public class TableFileTests
{
    /// <summary>Reads every row of a table file back into texts, field by field as the schema says.</summary>
    static List<Dictionary<string, string>> ReadBack(TableSchema schema, byte[] bytes)
    {
        using var reader = new TableReader(bytes, schema.Name);
        int rows = reader.ReadRowCount();
        var result = new List<Dictionary<string, string>>();
        for (int r = 0; r < rows; r++)
        {
            var row = new Dictionary<string, string>();
            // Numbers are turned back into text with the invariant culture, and floats in
            // round-trip form, so the result matches the source cells on a machine with any
            // locale.
            foreach (var (field, type) in schema.Fields)
                row[field] = type switch
                {
                    TableFieldType.Int => reader.ReadInt().ToString(CultureInfo.InvariantCulture),
                    TableFieldType.Float => reader.ReadFloat().ToString("R", CultureInfo.InvariantCulture),
                    _ => reader.ReadString(),
                };
            result.Add(row);
        }
        return result;
    }

    /// <summary>
    /// Even seeds give negative integers and non-ASCII text with commas and quotes; odd seeds give
    /// positive integers and the text "shared". For seed 2 the first field would be -2001 as an
    /// integer or 0.625 as a float. The floats are multiples of 1/8, which binary holds exactly.
    /// </summary>
    static Dictionary<string, string> SampleRow(TableSchema schema, int seed)
    {
        var row = new Dictionary<string, string>();
        int i = 0;
        foreach (var (field, type) in schema.Fields)
        {
            i++;
            row[field] = type switch
            {
                TableFieldType.Int => (seed % 2 == 0 ? -1 : 1) * (seed * 1000 + i) + "",
                TableFieldType.Float => (seed * 0.25f + i / 8f).ToString("R", CultureInfo.InvariantCulture),
                // repeats across rows and fields, so shared strings are exercised too
                _ => seed % 2 == 0 ? $"文本 {field} «{seed}», \"quoted\"" : "shared",
            };
        }
        return row;
    }

    public static TheoryData<string> TableNames => new(TableSchema.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(TableNames))]
    public void Every_table_round_trips_through_writer_and_reader(string tableName)
    {
        var schema = TableSchema.Find(tableName)!;
        // Seeds 1 to 4 use both kinds of row twice, so "shared" comes up in more than one row.
        var rows = Enumerable.Range(1, 4).Select(s => SampleRow(schema, s)).ToList();
        var bytes = TableWriter.Write(schema, rows.Cast<IReadOnlyDictionary<string, string>>().ToList());
        Assert.Equal(rows, ReadBack(schema, bytes));

        using var reader = new TableReader(bytes, tableName);
        // Equal texts must be stored once, with the cells pointing to the same entry.
        Assert.Equal(reader.Strings.Distinct().Count(), reader.Strings.Count);
    }

    /// <summary>
    /// LEB128 puts seven bits in each byte, lowest first, and sets the high bit when more follow.
    /// So 127 fits in one byte, 128 becomes 0x80 0x01, and 16384, which is 2^14, needs three. The
    /// lengths sit on both sides of each step.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(16383, new byte[] { 0xFF, 0x7F })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void String_lengths_are_leb128(int length, byte[] prefix)
    {
        var schema = TableSchema.Find("Template")!;
        string text = new('a', length);
        var bytes = TableWriter.Write(schema, [new Dictionary<string, string> { ["id"] = "1", ["test"] = text, ["define"] = "1" }]);
        // The string count takes the first four bytes, so the length prefix of the only string
        // starts at byte 4.
        Assert.Equal(1, BitConverter.ToInt32(bytes, 0));
        Assert.Equal(prefix, bytes[4..(4 + prefix.Length)]);
        Assert.Equal(text, ReadBack(schema, bytes)[0]["test"]);
    }

    [Fact]
    public void Empty_table_is_two_zero_counts()
    {
        var schema = TableSchema.Find("Common")!;
        var bytes = TableWriter.Write(schema, []);
        // Eight zero bytes: a four-byte string count and a four-byte row count.
        Assert.Equal(new byte[8], bytes);
        Assert.Empty(ReadBack(schema, bytes));
    }

    [Fact]
    public void Multibyte_text_length_counts_bytes_not_characters()
    {
        var schema = TableSchema.Find("Template")!;
        var bytes = TableWriter.Write(schema, [new Dictionary<string, string> { ["id"] = "1", ["test"] = "表找不到", ["define"] = "1" }]);
        // Four characters of three UTF-8 bytes each make 12, which is under 128 and so fills a
        // single prefix byte.
        Assert.Equal(12, bytes[4]);
    }

    [Fact]
    public void Truncated_files_and_bad_string_indexes_are_format_errors_naming_the_table()
    {
        var schema = TableSchema.Find("Common")!;
        var bytes = TableWriter.Write(schema, [new Dictionary<string, string> { ["id"] = "7", ["arg"] = "20", ["define"] = "7" }]);
        // Cuts the file at each length from zero to one byte short, so the break falls inside
        // counts, string and cells in turn.
        for (int cut = 0; cut < bytes.Length; cut++)
        {
            var e = Assert.Throws<FormatException>(() => ReadBack(schema, bytes[..cut]));
            Assert.Contains("Common", e.Message);
        }
        var badIndex = (byte[])bytes.Clone();
        // The last eight bytes are the string index of arg and the integer define. With one string
        // in the file only index 0 is valid, so 5 must be refused.
        BitConverter.GetBytes(5).CopyTo(badIndex, badIndex.Length - 8);
        Assert.Contains("string index 5", Assert.Throws<FormatException>(() => ReadBack(schema, badIndex)).Message);
        // Claims 2147483647 strings with no bytes behind them; the constructor itself must reject
        // it.
        byte[] hugeCount = [0xFF, 0xFF, 0xFF, 0x7F];
        Assert.Throws<FormatException>(() => new TableReader(hugeCount, "Common"));
    }

    /// <summary>
    /// An empty cell is refused like any other bad integer and is not taken as 0.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData("")]
    public void Writer_refuses_a_cell_that_is_not_its_type(string cell)
    {
        var schema = TableSchema.Find("Common")!;
        Assert.Throws<FormatException>(() => TableWriter.Write(schema, [new Dictionary<string, string> { ["id"] = cell, ["arg"] = "x", ["define"] = "1" }]));
    }

    [Fact]
    public void Csv_reads_quotes_commas_line_breaks_and_a_byte_order_mark()
    {
        // The quoted cell keeps its comma, its line break and one quote for each doubled pair. The
        // blank line makes no row, which leaves two, and the trailing comma gives an empty cell.
        var rows = CsvTable.Parse("\uFEFFa,b\r\n1,\"x, \"\"y\"\"\nz\"\r\n\r\n2,\n", "t.csv");
        Assert.Equal(2, rows.Count);
        Assert.Equal("x, \"y\"\nz", rows[0]["b"]);
        Assert.Equal("", rows[1]["b"]);
        // A row with fewer cells than the header is an error, and so is a quote that is never
        // closed.
        Assert.Throws<FormatException>(() => CsvTable.Parse("a,b\n1\n", "t.csv"));
        Assert.Throws<FormatException>(() => CsvTable.Parse("a,b\n1,\"open\n", "t.csv"));
    }
}
