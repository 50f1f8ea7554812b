using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Data;

/// <summary>
/// The rows of one configuration table by their key <c>define</c>, read from the table's file in the
/// archive "Data" of the current scene on first use and kept in that scene's services (until <see cref="Free"/>). A missing file is an
/// error raised to the caller with the table left unloaded, so the next lookup tries again; a faulty file
/// (truncated, a string index outside the list) raises too, keeping the rows read before the fault.
/// A later row with the same key replaces the earlier one.
/// </summary>
public sealed class DataTable<TNode> where TNode : class
{
    readonly string m_DataName;
    readonly Func<TableReader, TNode> m_ReadRow;
    readonly Func<TNode, int> m_Define;

    // one table's rows in one scene; TNode is the table's own row type, so each table has its own key
    sealed class Rows(Dictionary<int, TNode> dict)
    {
        public readonly Dictionary<int, TNode> Dict = dict;
    }

    public DataTable(string dataName, Func<TableReader, TNode> readRow, Func<TNode, int> define)
    {
        m_DataName = dataName;
        m_ReadRow = readRow;
        m_Define = define;
    }

    public bool IsLoaded => Scene.Current.Services.Find<Rows>() != null;

    public Dictionary<int, TNode> GetDict() => (Scene.Current.Services.Find<Rows>() ?? Init(Scene.Current)).Dict;

    /// <summary>The row of key <paramref name="id"/>; null, with a warning, when the table has none.</summary>
    public TNode? GetTemplate(int id)
    {
        if (GetDict().TryGetValue(id, out var node)) return node;
        Scene.Current.Log.Warning(string.Format("{0}表找不到{1}的配置!", m_DataName, id));
        return null;
    }

    public void Free()
    {
        var scene = Scene.Current;
        scene.Services.Find<Rows>()?.Dict.Clear();
        scene.Services.Remove<Rows>();
    }

    Rows Init(Scene scene)
    {
        var bytes = DataProvider.Get(m_DataName)
            ?? throw new FileNotFoundException($"The table {m_DataName} is not in the archive \"{DataProvider.ArchiveName}\".");
        using var reader = new TableReader(bytes, m_DataName);
        var rows = new Rows(new Dictionary<int, TNode>());
        // kept before reading, so a faulty file keeps the rows read before the fault
        scene.Services.Set(rows);
        int count = reader.ReadRowCount();
        for (int i = 0; i < count; i++)
        {
            var node = m_ReadRow(reader);
            rows.Dict[m_Define(node)] = node;
        }
        return rows;
    }
}
