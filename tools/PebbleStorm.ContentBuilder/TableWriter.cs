using System.Globalization;
using System.Text;

namespace PebbleStorm.ContentBuilder;

/// <summary>
/// Writes a configuration table file: the string count (int32) and the strings (UTF-8, each prefixed by
/// its byte length as unsigned LEB128), the row count (int32), then each row's fields in file order —
/// int32, IEEE-754 single, or an int32 index into the string list. Little-endian; equal texts are stored once.
/// </summary>
public static class TableWriter
{
    /// <summary>Encodes rows given as texts per field (the table source's cells). A cell that does not fit its field type is a <see cref="FormatException"/>.</summary>
    public static byte[] Write(TableSchema schema, IReadOnlyList<IReadOnlyDictionary<string, string>> rows)
    {
        var strings = new List<string>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var body = new MemoryStream();
        var w = new BinaryWriter(body);
        w.Write(rows.Count);
        for (int r = 0; r < rows.Count; r++)
            foreach (var (field, type) in schema.Fields)
            {
                string cell = rows[r].TryGetValue(field, out var c) ? c : throw new FormatException($"{schema.Name} row {r + 1} has no \"{field}\".");
                switch (type)
                {
                    case TableFieldType.Int:
                        if (!int.TryParse(cell.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
                            throw new FormatException($"{schema.Name} row {r + 1}: \"{field}\" = \"{cell}\" is not an integer.");
                        w.Write(i);
                        break;
                    case TableFieldType.Float:
                        if (!float.TryParse(cell.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
                            throw new FormatException($"{schema.Name} row {r + 1}: \"{field}\" = \"{cell}\" is not a number.");
                        w.Write(f);
                        break;
                    default:
                        if (!index.TryGetValue(cell, out int s))
                        {
                            s = strings.Count;
                            strings.Add(cell);
                            index[cell] = s;
                        }
                        w.Write(s);
                        break;
                }
            }
        w.Flush();

        var file = new MemoryStream();
        var head = new BinaryWriter(file);
        head.Write(strings.Count);
        foreach (var s in strings)
        {
            var bytes = Encoding.UTF8.GetBytes(s);
            WriteLeb128(file, (uint)bytes.Length);
            file.Write(bytes);
        }
        body.Position = 0;
        body.CopyTo(file);
        return file.ToArray();
    }

    /// <summary>Unsigned LEB128: seven bits a byte, least significant first, high bit set when more follow.</summary>
    public static void WriteLeb128(Stream output, uint value)
    {
        do
        {
            byte b = (byte)(value & 0x7F);
            value >>= 7;
            if (value != 0) b |= 0x80;
            output.WriteByte(b);
        } while (value != 0);
    }
}
