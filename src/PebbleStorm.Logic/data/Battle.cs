namespace PebbleStorm.Logic.Data;

/// <summary>Level data rows (the rules compute level values by formula; nothing reads this table).</summary>
public static class Battle
{
    public const string DataName = "Battle";

    /// <summary>One row, its fields in file order.</summary>
    public sealed class DataNode
    {
        public int slide;
        public int clearMode;
        public int define;
        public int id;
        public int colorMode;
        public float dropDuration;
        public int targetLine;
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
        slide = r.ReadInt(),
        clearMode = r.ReadInt(),
        define = r.ReadInt(),
        id = r.ReadInt(),
        colorMode = r.ReadInt(),
        dropDuration = r.ReadFloat(),
        targetLine = r.ReadInt(),
    };
}
