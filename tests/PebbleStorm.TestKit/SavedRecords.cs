using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.TestKit;

/// <summary>
/// A returning player's saved records for a test's data folder, built from the game's own record types and
/// written by the game's own record writer, so a fixture never drifts from the file format. Only the records
/// that were set are written; the others start at their first-run values when the game loads.
/// </summary>
public sealed class SavedRecords
{
    RoleData? m_Role;
    InventoryData? m_Inventory;
    ConfigData? m_Config;

    /// <summary>The player's progress; the new-best flag stays down (the best was already seen).</summary>
    public SavedRecords Role(int best = 0, int gold = 0, int levelMaxLv = 1, bool haveGuide = true)
    {
        m_Role = new RoleData { BestScore = best, gold = gold, levelMaxLv = levelMaxLv, haveGuide = haveGuide, isNewData = false };
        m_Role.newScore = false;
        return this;
    }

    /// <summary>Items held (by item type id, numbered from 1 in this order) and the item types unlocked.</summary>
    public SavedRecords Inventory((int Tid, int Num)[] held, params int[] unlocked)
    {
        m_Inventory = new InventoryData
        {
            m_Items = held.Select((h, i) => new InventoryData.InventoryItem { id = i + 1, tid = h.Tid, num = h.Num }).ToArray(),
            itemUnlockList = unlocked.ToList(),
            isNewData = false,
        };
        return this;
    }

    public SavedRecords Settings(bool musicOn = true, bool effectsOn = true, double musicVolume = 1, double effectVolume = 1)
    {
        m_Config = new ConfigData { musicOn = musicOn, audioEffectOn = effectsOn, musicVolume = musicVolume, audioEffectVolume = effectVolume, isNewData = false };
        return this;
    }

    /// <summary>Writes the records into the account folder below <paramref name="dataDir"/>.</summary>
    public void WriteTo(string dataDir)
    {
        var account = Path.Combine(dataDir, GameMain.UserAccount);
        Directory.CreateDirectory(account);
        if (m_Role != null) File.WriteAllText(Path.Combine(account, nameof(RoleData)), RecordJson.ToJson(m_Role));
        if (m_Inventory != null) File.WriteAllText(Path.Combine(account, nameof(InventoryData)), RecordJson.ToJson(m_Inventory));
        if (m_Config != null) File.WriteAllText(Path.Combine(account, nameof(ConfigData)), RecordJson.ToJson(m_Config));
    }
}
