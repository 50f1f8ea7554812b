using System.Globalization;
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Localization;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Resources;
using PebbleStorm.Logic.Rules;
using PebbleStorm.Logic.Shell;
using PebbleStorm.Logic.Widgets;

namespace PebbleStorm.Logic.Battle;

// The items bar below the board, the advert refills, and the brick chooser of the change item.
public sealed partial class BattlePanel
{
    const string ItemsContent = "ItemScrollView/Viewport/Content/";
    const int NoneHeldMessage = 3;
    const int BombUsedMessage = 5;
    const int BoardEmptyMessage = 8;

    /// <summary>One button of the items bar and what its item does.</summary>
    sealed class ItemGroup(GameItemType type, string buttonName, BrickStruct.SubBrickType subType, int refusal)
    {
        public readonly GameItemType Type = type;
        public readonly string ButtonName = buttonName;
        /// <summary>The colour the item gives the falling piece (black for the bomb, which recolours the board instead).</summary>
        public readonly BrickStruct.SubBrickType SubType = subType;
        /// <summary>The toast when the item cannot act on the piece as it is.</summary>
        public readonly int Refusal = refusal;
        public int Id => (int)Type;

        public Button? Button;
        public Image? Icon;
        public Label? ItemTxt;
        public Node? LockTrans;
        public Label? LockText;
        public Button? AdsButton;
        /// <summary>Whether the advert button is drawn grey now; null before the first refresh.</summary>
        public bool? AdsGray;
        public Action OnClick = () => { };
        public Action OnAdsClick = () => { };
    }

    // a loop, not a search with a lambda: the time display asks every frame, and a capturing lambda allocates
    ItemGroup Group(GameItemType type)
    {
        foreach (var g in m_ItemGroups)
            if (g.Type == type) return g;
        throw new ArgumentOutOfRangeException(nameof(type), type, "the battle screen has no item group of this type");
    }

    void BindItemGroups()
    {
        foreach (var g in m_ItemGroups)
        {
            var button = FindInRoot(ItemsContent + g.ButtonName);
            g.Button = button?.GetComponent<Button>();
            g.Icon = button?.Find("Icon")?.GetComponent<Image>();
            g.ItemTxt = button?.Find("Text")?.GetComponent<Label>();
            g.LockTrans = button?.Find("Lock");
            g.LockText = button?.Find("Lock/Text")?.GetComponent<Label>();
            g.AdsButton = button?.Find("AdsButton")?.GetComponent<Button>();
            // the shop's icon for the same item, so the two can be matched at a glance
            if (g.Icon != null && Item.GetTemplate(g.Id) is { } row) g.Icon.Sprite = AtlasHelper.Load(IconAtlas, row.resource);
            var type = g.Type;
            g.OnAdsClick = () => OnAdsButtonClick(type);
        }
        Group(GameItemType.CrushItem).OnClick = OnTimeButtonClick;
        Group(GameItemType.SwitchItem).OnClick = OnChangeButtonClick;
        Group(GameItemType.FilledItem).OnClick = OnFilledButtonClick;
        Group(GameItemType.GravityItem).OnClick = OnGravityButtonClick;
        Group(GameItemType.BombItem).OnClick = OnBombButtonClick;
        Group(GameItemType.VirusItem).OnClick = OnVirusButtonClick;
    }

    // ---- refreshing the bar ------------------------------------------------------------------------------

    void UpdateItemsCount()
    {
        foreach (var g in m_ItemGroups)
        {
            int count = Inventory.GetCount(g.Id);
            if (g.ItemTxt == null) continue;
            g.ItemTxt.Text = count.ToString(CultureInfo.InvariantCulture);
            g.ItemTxt.Node.SetActive(InventoryUtils.IsUnlock(g.Id, false) && count > 0);
        }
        UpdateItemsAnim(false);
    }

    void UpdateItemsLockState()
    {
        foreach (var g in m_ItemGroups)
        {
            bool unlocked = InventoryUtils.IsUnlock(g.Id, false);
            int count = Inventory.GetCount(g.Id);
            g.LockTrans?.SetActive(!unlocked);
            ShowLevel(g.LockText, InventoryUtils.GetUnlockLv(g.Id));
            g.ItemTxt?.Node.SetActive(unlocked && count > 0);
            g.Icon?.Node.SetActive(unlocked);
            if (g.Button != null) UIGray.SetGrayRecursively(g.Button.Node, !unlocked, true);
        }
    }

    void UpdateItemsAnim(bool isFirst)
    {
        foreach (var g in m_ItemGroups)
            if (g.Icon != null) DoScaleAnim(g.Icon.Node, Inventory.GetCount(g.Id) > 0, isFirst);
    }

    static void DoScaleAnim(Node node, bool isAnim, bool isFirst)
    {
        if (!isAnim)
        {
            node.KillTweens();
            return;
        }
        if (!isFirst) return;
        node.KillTweens();
        node.ScaleTo(new Vector3(1.3f, 1.3f, 1), 0.8f).SetLoops(-1, LoopType.Yoyo);
    }

    void UpdateAdsButton()
    {
        bool ready = AdsHelper.IsAdsReady(false, AdsHelper.RewardedVideo);
        foreach (var g in m_ItemGroups)
        {
            if (g.AdsButton == null) continue;
            // an item a level-up has just unlocked keeps its lock until the level-up has presented it (and
            // granted one): no advert is offered under a lock
            bool show = InventoryUtils.IsUnlock(g.Id, false) && Inventory.GetCount(g.Id) == 0 && g.LockTrans is not { ActiveSelf: true };
            g.AdsButton.Node.SetActive(show);
            // refreshed every running frame: the grey state is touched only when it changes
            if (!show || g.AdsGray == !ready) continue;
            g.AdsGray = !ready;
            UIGray.SetGrayRecursively(g.AdsButton.Node, !ready, true);
        }
    }

    /// <summary>The icon of an item's button: where its flying icons land.</summary>
    Node? GetTargetTrans(GameItemType type) => Array.Find(m_ItemGroups, g => g.Type == type)?.Icon?.Node;

    // ---- the hover tip -----------------------------------------------------------------------------------

    Node? m_ItemTipTrans;
    Label? m_ItemTipTxt;
    ItemGroup? m_TipGroup;
    Engine.UI.EventSystem? m_Events;

    /// <summary>
    /// The mouse resting over an item's button shows what the item does above the bar. The pointer is
    /// tested only when it moved, through the same hit test as clicks, so the tip follows what a click
    /// would reach (a dialog over the bar hides it).
    /// </summary>
    void UpdateItemTip()
    {
        if (m_ItemTipTrans == null) return;
        var pointer = Scene.Input.Pointer;
        if (pointer.Delta == Vector2.Zero) return;
        m_Events ??= FindEvents();
        var hit = m_Events?.Raycast(pointer.Position)?.Node;
        ItemGroup? over = null;
        if (hit != null && !pointer.Held)
            foreach (var g in m_ItemGroups)
                if (g.Button != null && (hit == g.Button.Node || hit.IsDescendantOf(g.Button.Node))) over = g;
        if (over == m_TipGroup) return;
        m_TipGroup = over;
        var row = over != null ? Item.GetTemplate(over.Id) : null;
        m_ItemTipTrans.SetActive(row != null);
        if (row == null || m_ItemTipTxt == null) return;
        // the joint between name and description is the language's own (a full-width colon in Chinese)
        string format = LanguageManager.Instance.GetString("Battle", "itemTip") ?? "{0}: {1}";
        m_ItemTipTxt.Text = string.Format(CultureInfo.InvariantCulture, format, Item.GetName(row), Item.GetDescription(row));
    }

    Engine.UI.EventSystem? FindEvents()
    {
        foreach (var root in Scene.Roots)
            if (root.GetComponent<Engine.UI.EventSystem>() is { } events) return events;
        return null;
    }

    // ---- the clicks --------------------------------------------------------------------------------------

    /// <summary>What every item click does first; false when the click stops there.</summary>
    bool ItemClickStart(ItemGroup g)
    {
        Audio.PlayEffect("btnEffect1");
        if (!InventoryUtils.IsUnlock(g.Id, true)) return false;
        if (!m_StartGame) return false;
        if (Inventory.GetCount(g.Id) <= 0)
        {
            InventoryUtils.FloatNotEnougtTips(g.Id);
            return false;
        }
        return true;
    }

    void OnTimeButtonClick() => Recolour(Group(GameItemType.CrushItem));
    void OnFilledButtonClick() => Recolour(Group(GameItemType.FilledItem));
    void OnGravityButtonClick() => Recolour(Group(GameItemType.GravityItem));
    void OnVirusButtonClick() => Recolour(Group(GameItemType.VirusItem));

    void Recolour(ItemGroup g)
    {
        if (!ItemClickStart(g)) return;
        var current = Battle.GetCurrent();
        if (current == null) return;
        if (current.SubType == g.SubType)
        {
            FloatBox.ShowLanguage(g.Refusal);
            return;
        }
        Inventory.Add(g.Id, -1);
        UpdateItemsCount();
        Battle.ReplaceCurrent(current.StructType, g.SubType);
    }

    void OnBombButtonClick()
    {
        var g = Group(GameItemType.BombItem);
        if (!ItemClickStart(g)) return;
        var current = Battle.GetCurrent();
        if (current == null || current.SubType == BrickStruct.SubBrickType.Black)
        {
            FloatBox.ShowLanguage(g.Refusal);
            return;
        }
        if (!Battle.HaveBricks())
        {
            FloatBox.ShowLanguage(BoardEmptyMessage);
            return;
        }
        Inventory.Add(g.Id, -1);
        FloatBox.ShowLanguage(BombUsedMessage);
        UpdateItemsCount();
        Enter(BattlePhase.Bomb);
        Battle.GetMirror()?.ShowOrHide(false);
        Battle.ReplateCurrentBricks(BrickObject.Type.BrickBlack, OnReplaceBricksComplete);
    }

    void OnReplaceBricksComplete() => Battle.SettleRound(OnClearAllComplete, true);

    void OnClearAllComplete()
    {
        Battle.GetMirror()?.ShowOrHide(true);
        Battle.UpdateMirror();
        SetRunning();
    }

    // ---- the brick chooser -------------------------------------------------------------------------------

    void OnChangeButtonClick()
    {
        if (!ItemClickStart(Group(GameItemType.SwitchItem))) return;
        var current = Battle.GetCurrent();
        if (current == null) return;
        Enter(BattlePhase.Choosing);
        m_Chooser.Open(current.StructType, OnSelectBrickClick);
    }

    void OnSelectBrickClick(int index)
    {
        Audio.PlayEffect("btnEffect2");
        m_Chooser.Select(index);
    }

    void OnConfirmButtonClick()
    {
        Audio.PlayEffect("btnEffect1");
        var chosen = m_Chooser.Chosen;
        var current = Battle.GetCurrent();
        if (chosen == null || current == null) return;
        if (chosen.StructType == current.StructType)
        {
            FloatBox.ShowLanguage(Group(GameItemType.SwitchItem).Refusal);
            return;
        }
        var (type, subType) = (chosen.StructType, chosen.SubType);
        CloseChooser();
        Battle.ReplaceCurrent(type, subType);
        Inventory.Add((int)GameItemType.SwitchItem, -1);
        UpdateItemsCount();
    }

    void OnCloseSelectBrick()
    {
        Audio.PlayEffect("btnEffect1");
        CloseChooser();
    }

    void CloseChooser()
    {
        m_Chooser.Close();
        if (m_Phase == BattlePhase.Choosing) SetRunning();
    }

    // ---- adverts -----------------------------------------------------------------------------------------

    void OnAdsButtonClick(GameItemType type)
    {
        Audio.PlayEffect("btnEffect1");
        if (!AdsHelper.IsAdsReady(true, AdsHelper.RewardedVideo)) return;
        // the advert is drawn over the game in this window: the game waits under it instead of pausing,
        // and runs on when it ends, whatever its outcome (a dialog opened meanwhile keeps its own stop)
        bool holds = m_Dialog == BattleDialog.None && !m_Closed;
        if (holds) ShowDialog(BattleDialog.Advert);
        void Release()
        {
            if (m_Dialog == BattleDialog.Advert) CloseDialog();
        }
        string? caption = Item.GetTemplate((int)type) is { } row ? CommonTools.GetLanguage(AdsHelper.EarnItemCaption, Item.GetName(row)) : null;
        AdsHelper.ShowAds(() => { Release(); OnAdsFinish(type); }, Release, Release, AdsHelper.RewardedVideo, caption);
    }

    void OnAdsFinish(GameItemType type)
    {
        if (IsDestroyed) return;
        if (InventoryUtils.IsItemMaxNum((int)type, true)) return;
        Audio.PlayEffect("additem");
        var icon = GetTargetTrans(type);
        if (icon != null) IconAnimation.Play(icon, icon, Node, OnFinishGetItemAnim, null, 2);
        Inventory.Add((int)type, 1);
        // the earned unit shows at once: the slot leaves its advert button as the icon sets off
        UpdateItemsCount();
        UpdateAdsButton();
        if (icon == null) OnFinishGetItemAnim();
    }

    void OnFinishGetItemAnim()
    {
        UpdateItemsCount();
        UpdateItemsAnim(true);
    }
}
