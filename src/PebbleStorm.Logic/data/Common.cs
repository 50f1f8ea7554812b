namespace PebbleStorm.Logic.Data;

/// <summary>Numeric and text settings by id (see <see cref="CommonConfig"/>).</summary>
public static class Common
{
    public const string DataName = "Common";

    /// <summary>One row, its fields in file order.</summary>
    public sealed class DataNode
    {
        public int id;
        public string arg = "";
        public int define;
    }

    static readonly DataTable<DataNode> m_dict = new(DataName, Read, n => n.define);

    public static Dictionary<int, DataNode> GetDict() => m_dict.GetDict();

    /// <summary>The row keyed <paramref name="id"/>; null, with a warning, when there is none.</summary>
    public static DataNode? GetTemplate(int id) => m_dict.GetTemplate(id);

    /// <summary>Drops the rows; the next lookup reads the file again.</summary>
    public static void Free() => m_dict.Free();

    // fields in file order: the initialiser runs them top to bottom
    static DataNode Read(TableReader r) => new()
    {
        id = r.ReadInt(),
        arg = r.ReadString(),
        define = r.ReadInt(),
    };
}
