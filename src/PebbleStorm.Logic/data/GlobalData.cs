using PebbleStorm.FirstStage;

namespace PebbleStorm.Logic.Data;

/// <summary>
/// Holds the player's records for the run: read once at boot, changed in memory by every screen, and
/// written back when the game loses focus or quits — never before they were read, so an early focus
/// change cannot replace the stored files with first-run values.
/// </summary>
public sealed class GlobalData : SceneSingleton<GlobalData>
{
    readonly List<AbstractData> m_Datas = new();
    // records whose file exists but could be neither read nor moved aside: saving them would destroy it
    readonly HashSet<Type> m_Unwritable = new();
    bool m_IsLoad;
    // stand-in records (a developer's gallery): the player's own files are neither read nor replaced
    bool m_Fixtures;

    public GlobalData()
    {
        Register(new InventoryData());
        Register(new RoleData());
        Register(new ConfigData());
    }

    public bool IsLoad => m_IsLoad;

    public RoleData RoleData => Get<RoleData>()!;
    public InventoryData InventoryData => Get<InventoryData>()!;
    public ConfigData ConfigData => Get<ConfigData>()!;

    void Register(AbstractData data) => m_Datas.Add(data);

    /// <summary>The first record that is a <typeparamref name="T"/>.</summary>
    public T? Get<T>() where T : AbstractData
    {
        foreach (var d in m_Datas)
            if (d is T t) return t;
        return null;
    }

    /// <summary>Reads every record's file; a record with a file replaces the fresh one and is no longer new.</summary>
    public void Load()
    {
        var limits = RecordLimits.FromCommon();
        DataStorage.FinishInterruptedSave(true);
        for (int i = 0; i < m_Datas.Count; i++)
        {
            var type = m_Datas[i].GetType();
            var loaded = DataStorage.LoadObject(type.Name, type, true, out var result);
            if (result == RecordLoadResult.Unreadable) m_Unwritable.Add(type);
            if (loaded is AbstractData data)
            {
                data.KeepInRange(limits, change => Scene.Log.Warning(string.Format("{0} holds a value out of range, kept as {1}", type.Name, change)));
                data.isNewData = false;
                m_Datas[i] = data;
            }
        }
        m_IsLoad = true;
    }

    /// <summary>First-run values for every record that had no file.</summary>
    public void Init()
    {
        foreach (var d in m_Datas)
            if (d.isNewData) d.Init();
    }

    /// <summary>First-run records changed by <paramref name="fill"/>, in place of the files, which are never written.</summary>
    public void UseFixtures(Action<GlobalData> fill)
    {
        m_Fixtures = true;
        foreach (var d in m_Datas) d.Init();
        fill(this);
    }

    /// <summary>
    /// Writes every record to its file, once they have been loaded, all in one step so that a kill cannot
    /// keep a bought item without the gold it cost; a failed write does not stop the others.
    /// </summary>
    public void Save()
    {
        if (!m_IsLoad || m_Fixtures) return;
        var records = new List<(object, string)>(m_Datas.Count);
        foreach (var d in m_Datas)
        {
            var type = d.GetType();
            if (m_Unwritable.Contains(type))
            {
                Scene.Log.Warning(string.Format("{0} is not saved: its unreadable file is kept as it was.", type.Name));
                continue;
            }
            records.Add((d, type.Name));
        }
        DataStorage.SaveObjects(records, true);
    }
}
