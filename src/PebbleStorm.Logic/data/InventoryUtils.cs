using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Data;

/// <summary>The item rules: unlock levels, the item cap, purchases, the next unlock to announce, and the colour draw of new pieces.</summary>
public static class InventoryUtils
{
    /// <summary>Brick colour ids Blue, Red, Green and Yellow; the upper bound is excluded.</summary>
    public const int RandomSubBrickTypeMin = 3010001;
    public const int RandomSubBrickTypeMax = 3010005;

    static readonly int[] s_ItemIdsAscending = Enum.GetValues<GameItemType>().Select(t => (int)t).Order().ToArray();

    static RoleData Role => GlobalData.Instance.RoleData;
    static InventoryData Inventory => GlobalData.Instance.InventoryData;

    /// <summary>The item's unlock level; 0 (after the table's warning) for an item without a row.</summary>
    public static int GetUnlockLv(int tid) => Item.GetTemplate(tid)?.unlockLv ?? 0;

    /// <summary>Whether the player's highest level reached unlocks the item; when not, <paramref name="tips"/> shows toast 10.</summary>
    public static bool IsUnlock(int tid, bool tips)
    {
        var row = Item.GetTemplate(tid);
        if (row == null) return false;
        bool unlocked = Role.levelMaxLv >= row.unlockLv;
        if (!unlocked && tips) FloatBox.ShowLanguage(10);
        return unlocked;
    }

    /// <summary>How many more units may be held: the cap minus the count (0 or negative at or over the cap).</summary>
    public static int GetItemMaxCanBuy(int tid) => CommonConfig.GetInt(CommonConfig.ItemMaxNumId) - Inventory.GetCount(tid);

    /// <summary>Whether the item is at its cap; when so, <paramref name="tips"/> shows toast 21.</summary>
    public static bool IsItemMaxNum(int tid, bool tips)
    {
        bool max = GetItemMaxCanBuy(tid) <= 0;
        if (max && tips) FloatBox.ShowLanguage(21);
        return max;
    }

    /// <summary>
    /// Buys <paramref name="buyNum"/> units for gold: refuses with toast 2 when the gold does not cover the
    /// price, otherwise takes the gold (announcing <see cref="MessengerType.UPDATE_GOlD"/>), adds the items
    /// and plays one "additem" per unit. Unlock and cap are the caller's to check first.
    /// </summary>
    public static bool BuyItem(int tid, int buyNum)
    {
        var row = Item.GetTemplate(tid);
        if (row == null) return false;
        int cost = buyNum * row.price;
        var role = Role;
        if (role.gold < cost)
        {
            FloatBox.ShowLanguage(2);
            return false;
        }
        AudioPlayer.Instance.PlayEffect("costgold");
        role.gold -= cost;
        Scene.Current.Messenger.Broadcast(MessengerType.UPDATE_GOlD);
        Inventory.Add(row.id, buyNum);
        for (int i = 0; i < buyNum; i++) AudioPlayer.Instance.PlayEffect("additem");
        return true;
    }

    /// <summary>Toast 3: the player holds none of the item.</summary>
    public static void FloatNotEnougtTips(int tid)
    {
        var row = Item.GetTemplate(tid);
        if (row != null) FloatBox.ShowLanguage(3, Item.GetName(row));
    }

    /// <summary>The lowest item id that is unlocked and not yet announced; −1 when there is none.</summary>
    public static int GetNextUnlockItemId()
    {
        var announced = Inventory.itemUnlockList;
        foreach (int id in s_ItemIdsAscending)
            if (IsUnlock(id, false) && !announced.Contains(id)) return id;
        return -1;
    }

    /// <summary>A colour for a new piece, uniformly Blue, Red, Green or Yellow, from the run's random service.</summary>
    public static int RandomSubBrickType() => Scene.Current.Random.Range(RandomSubBrickTypeMin, RandomSubBrickTypeMax);
}
