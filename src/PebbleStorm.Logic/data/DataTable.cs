using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Data;

/// <summary>
/// The rows of one configuration table by their key <c>define</c>, read from the table's file in the
/// archive "Data" on first use and kept for the run (until <see cref="Free"/>). A missing file is an
/// error raised to the caller with the table left unloaded, so the next lookup tries again; a faulty file
/// (truncated, a string index outside the list) raises too, keeping the rows read before the fault.
/// A later row with the same key replaces the earlier one.
/// </summary>
public sealed class DataTable<TNode> where TNode : class
{
    readonly string m_DataName;
    readonly Func<TableReader, TNode> m_ReadRow;
    readonly Func<TNode, int> m_Define;
    Dictionary<int, TNode>? m_dict;

    public DataTable(string dataName, Func<TableReader, TNode> readRow, Func<TNode, int> define)
    {
        m_DataName = dataName;
        m_ReadRow = readRow;
        m_Define = define;
    }

    public bool IsLoaded => m_dict != null;

    public Dictionary<int, TNode> GetDict()
    {
        if (m_dict == null) Init();
        return m_dict!;
    }

    /// <summary>The row of key <paramref name="id"/>; null, with a warning, when the table has none.</summary>
    public TNode? GetTemplate(int id)
    {
        if (GetDict().TryGetValue(id, out var node)) return node;
        Scene.Current.Log.Warning(string.Format("{0}表找不到{1}的配置!", m_DataName, id));
        return null;
    }

    public void Free()
    {
        m_dict?.Clear();
        m_dict = null;
    }

    void Init()
    {
        var bytes = DataProvider.Get(m_DataName)
            ?? throw new FileNotFoundException($"The table {m_DataName} is not in the archive \"{DataProvider.ArchiveName}\".");
        using var reader = new TableReader(bytes, m_DataName);
        var dict = new Dictionary<int, TNode>();
        m_dict = dict;
        int rows = reader.ReadRowCount();
        for (int i = 0; i < rows; i++)
        {
            var node = m_ReadRow(reader);
            dict[m_Define(node)] = node;
        }
    }
}
