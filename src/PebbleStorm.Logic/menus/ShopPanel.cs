using System.Globalization;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Menus;

/// <summary>
/// The shop: the player's gold and one slot (<see cref="ShopItem"/>) per battle item, where a quantity is
/// typed or maxed and bought with gold, or one unit is earned by a rewarded advert. Slots of items not yet
/// unlocked are gray and show their unlock level. The gold shown follows every
/// <see cref="MessengerType.UPDATE_GOlD"/>.
/// </summary>
public sealed partial class ShopPanel : Panel
{
    /// <summary>The slots from top to bottom: their layout node under "Content" and the item they sell.</summary>
    public static readonly IReadOnlyList<(string Path, GameItemType Item)> Slots =
    [
        ("Content/BombLayout", GameItemType.BombItem),
        ("Content/TimeLayout", GameItemType.CrushItem),
        ("Content/SwitchLayout", GameItemType.SwitchItem),
        ("Content/FilledLayout", GameItemType.FilledItem),
        ("Content/GravityLayout", GameItemType.GravityItem),
        ("Content/VirusLayout", GameItemType.VirusItem),
    ];

    readonly List<ShopItem> m_ShopItems = new();
    Node? m_GoldLayoutTrans;
    Label? m_GoldTxt;
    Button? m_ResumeButton;

    /// <summary>The slots, in the order of <see cref="Slots"/> (those whose node was found).</summary>
    public IReadOnlyList<ShopItem> ShopItems => m_ShopItems;

    protected override void OnAwake()
    {
        m_GoldLayoutTrans = FindInRoot("GoldLayout");
        m_GoldTxt = FindInRoot<Label>("GoldLayout/Text");
        m_ResumeButton = FindInRoot<Button>("ResumeButton");
        foreach (var (path, item) in Slots)
            if (FindInRoot(path) is { } layout) m_ShopItems.Add(new ShopItem(layout, (int)item, Node));
    }

    protected override void AddEvents()
    {
        m_ResumeButton?.OnClick.AddListener(OnResumeClick);
        Scene.Messenger.AddListener(MessengerType.UPDATE_GOlD, UpdateGold);
    }

    protected override void RemoveEvents()
    {
        m_ResumeButton?.OnClick.RemoveListener(OnResumeClick);
        Scene.Messenger.RemoveListener(MessengerType.UPDATE_GOlD, UpdateGold);
    }

    protected override void OnOpen() => UpdateGold();

    protected override void OnClose()
    {
        foreach (var item in m_ShopItems) item.Destroy();
        m_ShopItems.Clear();
    }

    protected override void Update()
    {
        foreach (var item in m_ShopItems) item.Update();
    }

    public void UpdateGold()
    {
        if (m_GoldTxt != null) m_GoldTxt.Text = GlobalData.Instance.RoleData.gold.ToString(CultureInfo.InvariantCulture);
        foreach (var item in m_ShopItems) item.UpdateMaxCanBuy();
    }

    void OnResumeClick()
    {
        AudioPlayer.Instance.PlayEffect("btnEffect1");
        UIManager.Instance.Close<ShopPanel>();
    }
}
