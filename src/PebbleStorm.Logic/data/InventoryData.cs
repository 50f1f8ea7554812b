using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Data;

/// <summary>The items held, in the order first acquired, and the items whose unlock was already announced.</summary>
public sealed class InventoryData : AbstractData
{
    /// <summary>One kind of item held: a random identity, the item id and the count (a negative count reads as 0).</summary>
    public sealed class InventoryItem
    {
        public int id;
        public int tid;
        public int num;
    }

    public InventoryItem[] m_Items = [];
    public List<int> itemUnlockList = new();

    /// <summary>Counts 0..the item ceiling: a count stored negative would swallow the next items bought.</summary>
    public override void KeepInRange(RecordLimits limits, Action<string> changed)
    {
        for (int i = 0; i < m_Items.Length; i++)
            m_Items[i].num = Clamp($"m_Items[{i}].num", m_Items[i].num, 0, limits.ItemMax, changed);
    }

    /// <summary>The first entry of item <paramref name="tid"/>, or null.</summary>
    public InventoryItem? GetItem(int tid)
    {
        foreach (var item in m_Items)
            if (item.tid == tid) return item;
        return null;
    }

    /// <summary>The count held; 0 for an item never held or stored negative.</summary>
    public int GetCount(int tid)
    {
        var item = GetItem(tid);
        return item == null || item.num < 0 ? 0 : item.num;
    }

    public bool Contains(int tid) => GetItem(tid) is { num: > 0 };

    /// <summary>
    /// Changes the count of <paramref name="tid"/> by <paramref name="diff"/> (not clamped), making its entry
    /// first when needed; a gain is announced by a toast with the item's name and the number gained.
    /// </summary>
    public void Add(int tid, int diff)
    {
        var item = GetItem(tid);
        if (item == null)
        {
            item = new InventoryItem { id = GUIDExtensions.ToInt(GUIDExtensions.NewGuid()), tid = tid, num = 0 };
            m_Items = [.. m_Items, item];
        }
        item.num += diff;
        if (diff > 0)
        {
            var row = Item.GetTemplate(tid);
            if (row != null) FloatBox.ShowLanguage(1, Item.GetName(row), diff);
        }
    }
}
