namespace PebbleStorm.Logic.Data;

/// <summary>The game's messages by id, each a composite format string.</summary>
public static class Language
{
    public const string DataName = "Language";

    /// <summary>One row, its fields in file order.</summary>
    public sealed class DataNode
    {
        public int id;
        public string text = "";
        public string module = "";
        public int define;
    }

    static readonly DataTable<DataNode> m_dict = new(DataName, Read, n => n.define);

    public static Dictionary<int, DataNode> GetDict() => m_dict.GetDict();

    /// <summary>The row keyed <paramref name="id"/>; null, with a warning, when there is none.</summary>
    public static DataNode? GetTemplate(int id) => m_dict.GetTemplate(id);

    /// <summary>Drops the rows; the next lookup reads the file again.</summary>
    public static void Free() => m_dict.Free();

    /// <summary>The message's format string in the current language, else the row's own text.</summary>
    public static string GetText(DataNode row) => GetLanguage(row.define) is { Length: > 0 } text ? text : row.text;

    static string? GetLanguage(int key) => DataProvider.GetLanguage(DataName, key);

    // fields in file order: the initialiser runs them top to bottom
    static DataNode Read(TableReader r) => new()
    {
        id = r.ReadInt(),
        text = r.ReadString(),
        module = r.ReadString(),
        define = r.ReadInt(),
    };
}
