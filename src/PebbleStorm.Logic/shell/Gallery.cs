using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Menus;

namespace PebbleStorm.Logic.Shell;

/// <summary>
/// A developer's view of one component alone: <c>--gallery NAME</c> opens the entry NAME (a panel or a
/// widget, by the name of the node it opens) instead of the main menu, over fixture records that are
/// never saved, so a person can look at it in the window without playing up to it. A dialog answers into
/// the log. Every panel has its entry; a new panel or widget adds one here.
/// </summary>
public static class Gallery
{
    public static IReadOnlyList<GalleryEntry> Entries { get; } =
    [
        new("LoginPanel", _ => UIManager.Instance.Open<LoginPanel>()),
        new("SettingPanel", _ => UIManager.Instance.Open<SettingPanel>()),
        new("ControlsPanel", _ => UIManager.Instance.Open<ControlsPanel>()),
        new("ShopPanel", _ => UIManager.Instance.Open<ShopPanel>()),
        new("BattlePanel", _ => UIManager.Instance.Open<BattlePanel>()),
        new("PausePanel", scene => UIManager.Instance.Open<PausePanel>((Action<PausePanel.DialogResult>)(r => Answered(scene, "PausePanel", r)))),
        new("FailurePanel", scene => UIManager.Instance.Open<FailurePanel>(
            (Action<FailurePanel.DialogResult>)(r => Answered(scene, "FailurePanel", r)), FixtureHearts, CommonTools.GetLanguage(29), 1280, 1280, 3, true)),
        new("GetNewItemPanel", _ => UIManager.Instance.Open<GetNewItemPanel>((int)GameItemType.BombItem)),
        new("FloatBox", _ => FloatBox.ShowLanguage(20)),
        new("GMPanel", _ => UIManager.Instance.Open<Devtools.GMPanel>()),
    ];

    /// <summary>The hearts the fixture player holds, which the failure dialog offers to spend.</summary>
    public const int FixtureHearts = 2;

    /// <summary>The entry of that name (case aside), or null.</summary>
    public static GalleryEntry? Find(string name)
    {
        foreach (var entry in Entries)
            if (string.Equals(entry.Name, name, StringComparison.OrdinalIgnoreCase)) return entry;
        return null;
    }

    /// <summary>Opens the entry <paramref name="name"/>; a name with no entry ends the run with an error that lists the entries.</summary>
    public static void Open(Scene scene, string name)
    {
        var entry = Find(name);
        if (entry == null)
        {
            scene.Platform.QuitWithError($"--gallery: there is no entry \"{name}\"; the entries are {string.Join(", ", Entries.Select(e => e.Name))}.");
            return;
        }
        scene.Log.Info($"Gallery: {entry.Name}");
        entry.Open(scene);
    }

    /// <summary>
    /// The records of a player some way into the game: gold to spend, a best score, every item unlocked
    /// and a few of each in the bag, the tutorial done (so the battle opens straight into a game).
    /// </summary>
    public static void FillFixtureRecords(GlobalData data)
    {
        var role = data.RoleData;
        role.gold = 1280;
        role.BestScore = 23450;
        role.newScore = false;
        role.levelMaxLv = 12;
        role.haveGuide = true;
        role.healthCounter = FixtureHearts;
        // filled in directly: adding through the inventory would announce every item with a toast
        var inventory = data.InventoryData;
        var items = Enum.GetValues<GameItemType>();
        inventory.m_Items = items.Select((item, i) => new InventoryData.InventoryItem { id = i + 1, tid = (int)item, num = 3 }).ToArray();
        inventory.itemUnlockList = items.Select(item => (int)item).ToList();
    }

    static void Answered<T>(Scene scene, string entry, T result)
    {
        scene.Log.Info($"Gallery: {entry} answered {result}");
        // the dialogs stop the clock while they show; alone, nothing else would start it again
        scene.Time.TimeScale = 1;
    }
}
