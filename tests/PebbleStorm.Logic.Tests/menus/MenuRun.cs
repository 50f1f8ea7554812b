using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Widgets;
using PebbleStorm.TestKit;

namespace PebbleStorm.Logic.Tests.Menus;

/// <summary>
/// The whole game, headless, booted to the main menu with its opening played, and the records set as a
/// test needs them before a screen opens. Changes to table rows are dropped again at the end.
/// </summary>
sealed class MenuRun : IDisposable
{
    public readonly GameRun Run;

    MenuRun(GameRun run) => Run = run;

    public static MenuRun Boot(string? dataDir = null, string? lang = null)
    {
        var run = GameRun.Start(dataDir: dataDir, lang: lang);
        var menu = new MenuRun(run);
        Assert.True(run.StepUntil(() => run.TryFind("LoginPanel/Root/Content/StartButton") != null, 600), "the main menu never showed its buttons:\n" + run.Dump());
        return menu;
    }

    public Scene Scene => Run.Scene;
    public RoleData Role => GlobalData.Instance.RoleData;
    public InventoryData Inventory => GlobalData.Instance.InventoryData;
    public ConfigData Settings => GlobalData.Instance.ConfigData;

    /// <summary>Every toast waiting or on screen, oldest first.</summary>
    public List<string> Toasts => FloatBox.Showing.Concat(FloatBox.Prepared).Select(t => t.Message).ToList();

    public static string Message(int id, params object[] args) => Shell.CommonTools.GetLanguage(id, args);

    public ShopPanel OpenShop()
    {
        Run.Click("LoginPanel/Root/Content/ShopButton").Step();
        return Scene.AllNodes().Select(n => n.GetComponent<ShopPanel>()).Single(p => p != null)!;
    }

    public static string SlotPath(GameItemType item) =>
        "ShopPanel/Root/" + ShopPanel.Slots.Single(s => s.Item == item).Path;

    public Node Slot(GameItemType item) => Run.Find(SlotPath(item));

    public string Text(GameItemType item, string path) => Run.LabelText(SlotPath(item) + "/" + path);

    public InputField Field(GameItemType item) => Run.Find(SlotPath(item) + "/TextLayout/InputField").GetComponent<InputField>()!;

    /// <summary>Clicks the slot's quantity field and types into it.</summary>
    public void Type(GameItemType item, string text)
    {
        Run.Click(SlotPath(item) + "/TextLayout/InputField");
        Run.Type(text).Step();
    }

    public void Click(GameItemType item, string button) => Run.Click(SlotPath(item) + "/" + button).Step();

    public static bool IsGray(Node node) => node.GetComponent<UIGray>() is { Enabled: true };

    public bool IsGray(GameItemType item, string path) => IsGray(Run.Find(SlotPath(item) + "/" + path));

    public void Seconds(float seconds) => Run.Step((int)MathF.Ceiling(seconds * 60));

    public void Dispose()
    {
        Run.Dispose();
        // tests may change rows for their cases; the next run reads the shipped tables again
        Item.Free();
        Common.Free();
    }
}
