/*
 * Parses CSV text in two steps: ReadRecords splits it into records of raw fields with a
 * character-by-character state machine, then Parse takes the first record as the header and turns
 * each later one into a dictionary keyed by column name. Values stay untrimmed strings. Malformed
 * input throws a FormatException that starts with sourceName.
 */
using System.Text;

namespace PebbleStorm.ContentBuilder;

/// <summary>
/// A table source in CSV: the first record names the columns, every later record is a row. Fields are
/// separated by commas; a field in double quotes may hold commas, line breaks and doubled quotes ("").
/// Blank lines are skipped.
/// </summary>
public static class CsvTable
{
    public static List<Dictionary<string, string>> Parse(string text, string sourceName)
    {
        // Left in place, the byte order mark would become part of the first column's name.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var records = ReadRecords(text, sourceName);
        if (records.Count == 0) throw new FormatException($"{sourceName}: no header line.");
        var header = records[0];
        var duplicates = header.GroupBy(h => h).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (duplicates.Count > 0) throw new FormatException($"{sourceName}: column \"{duplicates[0]}\" appears twice.");
        var rows = new List<Dictionary<string, string>>();
        for (int r = 1; r < records.Count; r++)
        {
            var rec = records[r];
            // Short and long records are both refused, so each row holds a value for each column.
            // The number counts records from the header as 1, not text lines: blank lines and line
            // breaks inside quotes do not add to it.
            if (rec.Count != header.Count)
                throw new FormatException($"{sourceName}: record {r + 1} has {rec.Count} fields; the header has {header.Count}.");
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0; i < header.Count; i++) row[header[i]] = rec[i];
            rows.Add(row);
        }
        return rows;
    }

    static List<List<string>> ReadRecords(string text, string sourceName)
    {
        var records = new List<List<string>>();
        var record = new List<string>();
        var field = new StringBuilder();
        // any tells a blank line from a real record and lasts until EndRecord; fieldWasQuoted
        // lasts only until EndField.
        bool quoted = false, fieldWasQuoted = false, any = false;
        int i = 0;
        void EndField()
        {
            record.Add(field.ToString());
            field.Clear();
            fieldWasQuoted = false;
        }
        void EndRecord()
        {
            EndField();
            // EndField has just added a field even for a blank line, so the field count cannot
            // show blankness. A line holding only "" or a comma did set any and is kept.
            if (any) records.Add(record);
            record = new List<string>();
            any = false;
        }
        while (i < text.Length)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    // A doubled quote stands for one quote and leaves the field open: "a""b" reads
                    // as a"b.
                    if (i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i += 2; continue; }
                    quoted = false;
                    i++;
                    continue;
                }
                field.Append(c);
                i++;
                continue;
            }
            switch (c)
            {
                // A quote opens a quoted field only at its start; in a"b it falls through to
                // default and is kept as text.
                case '"' when field.Length == 0 && !fieldWasQuoted:
                    quoted = fieldWasQuoted = any = true;
                    break;
                case ',':
                    any = true;
                    EndField();
                    break;
                // Dropping the carriage return lets CRLF and LF files parse alike; inside quotes
                // it is kept.
                case '\r':
                    break;
                case '\n':
                    EndRecord();
                    break;
                default:
                    // Even a space between the closing quote and the next comma ends up here.
                    if (fieldWasQuoted) throw new FormatException($"{sourceName}: text after a closing quote.");
                    any = true;
                    field.Append(c);
                    break;
            }
            i++;
        }
        if (quoted) throw new FormatException($"{sourceName}: a quoted field is not closed.");
        // Stores a last record that has no line break after it; after a final line break any is
        // false and nothing is added.
        EndRecord();
        return records;
    }
}
