/*
 * Shows a newly gained item and reports back to its opener once the player has acknowledged it.
 * The unlock and the unit are recorded while the dialog opens, so confirming only dismisses it and
 * starts the flight. Button, Confirm and Back all lead to one handler, which closes the panel
 * first. The opener's action then runs through OnActionComplete, either from the end of the icon's
 * flight or directly when no flight is possible.
 */
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Resources;
using PebbleStorm.Logic.Shell;
using PebbleStorm.Logic.Widgets;

namespace PebbleStorm.Logic.Battle;

/// <summary>
/// Presents an item that a level-up unlocked, grants one unit of it at once, and on confirm flies its icon
/// into the item's button in the battle's bar. Arguments: the item id, the target icon node, the parent for
/// the flying copy, the completion action.
/// </summary>
public sealed class GetNewItemPanel : Panel
{
    const string IconAtlas = "Icon/Bricks";
    /// <summary>
    /// Added per frame without regard to elapsed time, so the speed follows the frame rate: at 60
    /// frames a second the angle grows by 120.
    /// </summary>
    const float TurnPerFrame = 2f;

    Node? m_IconBGTrans;
    Image? m_Icon;
    Button? m_ConfirmButton;
    bool m_Confirmed;
    Label? m_ItemNameTxt;
    Node? m_TargetTrans;
    Node? m_TargetParentTrans;
    Action? m_ComplteAction;
    Label? m_DescTxt;

    protected override void OnAwake()
    {
        m_IconBGTrans = FindInRoot("Panel/IconBG");
        m_Icon = FindInRoot<Image>("Panel/Icon");
        m_ConfirmButton = FindInRoot<Button>("Panel/ConfirmButton");
        m_ItemNameTxt = FindInRoot<Label>("Panel/ItemName");
        m_DescTxt = FindInRoot<Label>("Panel/Desc");
    }

    protected override void OnOpen()
    {
        int id = m_Args.Length > 0 && m_Args[0] is int t ? t : 0;
        m_TargetTrans = m_Args.Length > 1 ? m_Args[1] as Node : null;
        m_TargetParentTrans = m_Args.Length > 2 ? m_Args[2] as Node : null;
        m_ComplteAction = m_Args.Length > 3 ? m_Args[3] as Action : null;

        var inventory = GlobalData.Instance.InventoryData;
        // Recorded before the row is looked up, so an id without a row is still granted and only
        // the icon and texts stay unset.
        inventory.itemUnlockList.Add(id);
        inventory.Add(id, 1);
        var row = Item.GetTemplate(id);
        if (row == null) return;
        if (m_Icon != null) m_Icon.Sprite = AtlasHelper.Load(IconAtlas, row.resource);
        if (m_ItemNameTxt != null) m_ItemNameTxt.Text = Item.GetName(row);
        if (m_DescTxt != null) m_DescTxt.Text = Item.GetDescription(row);
    }

    protected override void AddEvents()
    {
        m_ConfirmButton?.OnClick.AddListener(OnConfirmButtonClick);
        ControlManager.Instance.AddControl(ControlManager.ControlType.Confirm, OnConfirmButtonClick);
        // Back confirms as well, since the item is already granted and there is nothing to cancel.
        ControlManager.Instance.AddControl(ControlManager.ControlType.Back, OnConfirmButtonClick);
    }

    protected override void RemoveEvents()
    {
        m_ConfirmButton?.OnClick.RemoveListener(OnConfirmButtonClick);
        if (!ControlManager.HasInstance) return;
        ControlManager.Instance.RemoveControl(ControlManager.ControlType.Confirm, OnConfirmButtonClick);
        ControlManager.Instance.RemoveControl(ControlManager.ControlType.Back, OnConfirmButtonClick);
    }

    protected override void Update()
    {
        if (m_IconBGTrans != null) m_IconBGTrans.LocalEulerZ += TurnPerFrame;
    }

    void OnConfirmButtonClick()
    {
        // a click and a pad button in one frame confirm once
        if (m_Confirmed) return;
        m_Confirmed = true;
        UIManager.Instance.Close<GetNewItemPanel>();
        AudioPlayer.Instance.PlayEffect("additem");
        if (m_TargetTrans != null) UIGray.SetGrayRecursively(m_TargetTrans, false, true);
        // With nothing to fly, or nowhere to fly to, the action still runs, so the opener is not
        // left waiting.
        if (m_Icon == null || m_TargetTrans == null || m_TargetParentTrans == null || m_TargetTrans.IsDestroyed || m_TargetParentTrans.IsDestroyed)
        {
            OnActionComplete();
            return;
        }
        var rect = m_Icon.Node.EnsureRect();
        // The size is cut rather than the scale, because the type 2 flight sets the copy's scale
        // itself (1.5, then 1): an icon 100 wide appears at 60 and settles at 40.
        rect.SizeDelta *= 0.4f;
        IconAnimation.Play(m_Icon.Node, m_TargetTrans, m_TargetParentTrans, OnActionComplete, null, 2);
    }

    void OnActionComplete()
    {
        var action = m_ComplteAction;
        // Cleared before the call, so a repeated or nested completion finds null and the action
        // runs once.
        m_ComplteAction = null;
        action?.Invoke();
    }
}
