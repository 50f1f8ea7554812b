using System.Text;

namespace PebbleStorm.Logic.Data;

/// <summary>
/// Reads a configuration table file: the string list (int32 count, then each string as its UTF-8 byte
/// length in unsigned LEB128 followed by the bytes), the row count (int32), then the rows' fields in
/// file order — int32, IEEE-754 single, or an int32 index into the string list. Little-endian. The
/// string list is read when the reader is made; the table classes read the rows field by field.
/// A truncated file or a string index outside the list is a <see cref="FormatException"/> naming the table.
/// </summary>
public sealed class TableReader : IDisposable
{
    readonly BinaryReader m_Reader;
    readonly string[] m_Strings;
    readonly string m_TableName;

    public TableReader(byte[] bytes, string tableName)
    {
        m_TableName = tableName;
        m_Reader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
        int count = ReadInt();
        if (count < 0) throw Fault($"has a negative string count {count}");
        // every string takes at least one byte, so a count beyond the file is a fault, not an allocation
        if (count > bytes.Length) throw Fault($"claims {count} strings in {bytes.Length} bytes");
        m_Strings = new string[count];
        for (int i = 0; i < count; i++)
        {
            uint length = ReadLeb128();
            if (length > bytes.Length - m_Reader.BaseStream.Position) throw Fault($"string {i} runs past the end of the file");
            m_Strings[i] = Encoding.UTF8.GetString(m_Reader.ReadBytes((int)length));
        }
    }

    public IReadOnlyList<string> Strings => m_Strings;

    /// <summary>The row count that follows the string list; call once, before the rows.</summary>
    public int ReadRowCount()
    {
        int rows = ReadInt();
        if (rows < 0) throw Fault($"has a negative row count {rows}");
        return rows;
    }

    public int ReadInt()
    {
        try { return m_Reader.ReadInt32(); }
        catch (EndOfStreamException) { throw Fault("is truncated"); }
    }

    public float ReadFloat()
    {
        try { return m_Reader.ReadSingle(); }
        catch (EndOfStreamException) { throw Fault("is truncated"); }
    }

    /// <summary>A string field: an index into the string list.</summary>
    public string ReadString()
    {
        int index = ReadInt();
        if (index < 0 || index >= m_Strings.Length) throw Fault($"has a string index {index} outside its {m_Strings.Length} strings");
        return m_Strings[index];
    }

    /// <summary>An unsigned LEB128 number of at most five bytes.</summary>
    public uint ReadLeb128()
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b;
            try { b = m_Reader.ReadByte(); }
            catch (EndOfStreamException) { throw Fault("is truncated"); }
            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
        throw Fault("has a string length longer than five bytes");
    }

    public void Dispose() => m_Reader.Dispose();

    FormatException Fault(string what) => new($"The table {m_TableName} {what}.");
}
