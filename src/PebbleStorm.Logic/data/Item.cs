namespace PebbleStorm.Logic.Data;

/// <summary>The battle items: price, unlock level, display name and icon sprite, keyed by the item id.</summary>
public static class Item
{
    public const string DataName = "Item";

    /// <summary>One row, its fields in file order.</summary>
    public sealed class DataNode
    {
        public int price;
        public int type;
        public string name = "";
        public int define;
        public int id;
        public int unlockLv;
        public string resource = "";
        public string desc = "";
    }

    static readonly DataTable<DataNode> m_dict = new(DataName, Read, n => n.define);

    public static Dictionary<int, DataNode> GetDict() => m_dict.GetDict();

    /// <summary>The row keyed <paramref name="id"/>; null, with a warning, when there is none.</summary>
    public static DataNode? GetTemplate(int id) => m_dict.GetTemplate(id);

    /// <summary>Drops the rows; the next lookup reads the file again.</summary>
    public static void Free() => m_dict.Free();

    /// <summary>The name shown to the player: the current language's text of the row, else the row's own name.</summary>
    public static string GetName(DataNode row) => GetLanguage(row.define) is { Length: > 0 } text ? text : row.name;

    /// <summary>What the item does, in one line: the current language's text ("ItemDesc-define"), else the row's own.</summary>
    public static string GetDescription(DataNode row) => DataProvider.GetLanguage("ItemDesc", row.define) is { Length: > 0 } text ? text : row.desc;

    static string? GetLanguage(int key) => DataProvider.GetLanguage(DataName, key);

    // fields in file order: the initialiser runs them top to bottom
    static DataNode Read(TableReader r) => new()
    {
        price = r.ReadInt(),
        type = r.ReadInt(),
        name = r.ReadString(),
        define = r.ReadInt(),
        id = r.ReadInt(),
        unlockLv = r.ReadInt(),
        resource = r.ReadString(),
        desc = r.ReadString(),
    };
}
