using System.Globalization;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Resources;
using PebbleStorm.Logic.Shell;
using PebbleStorm.Logic.Widgets;

namespace PebbleStorm.Logic.Menus;

public sealed partial class ShopPanel
{
    /// <summary>
    /// One slot of the shop: the item's icon, name, count and unit price, a quantity field with the total
    /// cost, and the max, buy and advert buttons. Everything refused is told by toast and changes nothing.
    /// </summary>
    public sealed class ShopItem
    {
        public const string IconAtlas = "Icon/Bricks";
        /// <summary>At most this many icons fly for one purchase, however many units were bought.</summary>
        public const int MaxFlyingIcons = 5;
        /// <summary>The cost's colour while the player cannot afford one unit.</summary>
        public static readonly Color CannotAffordColor = Color.FromHex("#E53935");

        readonly int m_ItemId;
        readonly Node m_LayoutTrans;
        readonly Image? m_Icon;
        readonly Label? m_NumberTxt;
        readonly Label? m_MoneyTxt;
        readonly Color m_MoneyInitColor;
        readonly InputField? m_InputField;
        readonly Button? m_MaxButton;
        readonly Button? m_BuyButton;
        readonly Button? m_AdsButton;
        readonly Node? m_LockTrans;
        readonly Label? m_LockTxt;
        readonly Node? m_PriceTrans;
        readonly Label? m_PriceTxt;
        readonly Label? m_NameTxt;
        readonly Label? m_DescTxt;
        readonly Node m_AnimParentTrans;
        readonly Item.DataNode? m_ItemData;
        bool? m_AdsGrayShown;
        bool m_UnlockedShown;

        public ShopItem(Node layoutTrans, int itemId, Node animParent)
        {
            m_LayoutTrans = layoutTrans;
            m_ItemId = itemId;
            m_AnimParentTrans = animParent;

            m_Icon = Find<Image>("Icon");
            m_NumberTxt = Find<Label>("Text");
            m_MoneyTxt = Find<Label>("TextLayout/Layout/Text");
            m_MoneyInitColor = m_MoneyTxt?.Color ?? Color.White;
            m_InputField = Find<InputField>("TextLayout/InputField");
            m_MaxButton = Find<Button>("MaxButton");
            m_BuyButton = Find<Button>("BuyButton");
            m_AdsButton = Find<Button>("AdsButton");
            m_LockTrans = FindNode("Lock");
            m_LockTxt = Find<Label>("Lock/Text");
            m_PriceTrans = FindNode("Price");
            m_PriceTxt = Find<Label>("Price/Text");
            m_NameTxt = Find<Label>("Title");
            m_DescTxt = Find<Label>("Desc");
            m_ItemData = Item.GetTemplate(itemId);

            m_BuyButton?.OnClick.AddListener(OnBuyButtonClick);
            m_AdsButton?.OnClick.AddListener(OnAdsClick);
            m_MaxButton?.OnClick.AddListener(OnMaxButtonClick);
            m_InputField?.OnValueChanged.AddListener(UpdatePrice);

            if (m_ItemData != null)
            {
                if (m_NameTxt != null) m_NameTxt.Text = Item.GetName(m_ItemData);
                if (m_DescTxt != null) m_DescTxt.Text = Item.GetDescription(m_ItemData);
                if (m_Icon != null) m_Icon.Sprite = AtlasHelper.Load(IconAtlas, m_ItemData.resource);
                if (m_PriceTxt != null) m_PriceTxt.Text = m_ItemData.price.ToString(CultureInfo.InvariantCulture);
            }

            UpdateBuyNum();
            UpdateItemNum();
            UpdateUnlockState();
            UpdateBuyButton();
            UpdateMaxCanBuy();
            Update();
        }

        public int ItemId => m_ItemId;
        public Node LayoutTrans => m_LayoutTrans;

        int Price => m_ItemData?.price ?? 0;
        static int Gold => GlobalData.Instance.RoleData.gold;
        bool IsUnlocked => InventoryUtils.IsUnlock(m_ItemId, false);

        /// <summary>Whether the player's gold pays for one unit.</summary>
        public bool CanBuy => m_ItemData != null && Gold >= Price;

        /// <summary>
        /// The quantity the field asks for, kept to what may be bought: at least 0, at most the room below
        /// the item cap and at most what the gold pays for.
        /// </summary>
        public int BuyNum => ClampBuyNum(m_InputField?.Text ?? "");

        int ClampBuyNum(string text)
        {
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) n = 0;
            n = Math.Max(n, 0);
            n = Math.Min(n, InventoryUtils.GetItemMaxCanBuy(m_ItemId));
            // a free item (a price of 0 in the table) is limited by the cap alone
            if (Price > 0) n = Math.Min(n, Gold / Price);
            return n;
        }

        /// <summary>Removes this slot's listeners; the slot's nodes go with the panel.</summary>
        public void Destroy()
        {
            m_BuyButton?.OnClick.RemoveListener(OnBuyButtonClick);
            m_AdsButton?.OnClick.RemoveListener(OnAdsClick);
            m_MaxButton?.OnClick.RemoveListener(OnMaxButtonClick);
            m_InputField?.OnValueChanged.RemoveListener(UpdatePrice);
        }

        // ---- refreshers --------------------------------------------------------------------------------

        public void UpdateBuyNum()
        {
            if (m_MoneyTxt != null) m_MoneyTxt.Text = (BuyNum * Price).ToString(CultureInfo.InvariantCulture);
        }

        public void UpdateItemNum()
        {
            if (m_NumberTxt != null) m_NumberTxt.Text = GlobalData.Instance.InventoryData.GetCount(m_ItemId).ToString(CultureInfo.InvariantCulture);
        }

        public void UpdateUnlockState()
        {
            bool unlocked = IsUnlocked;
            m_UnlockedShown = unlocked;
            m_LockTrans?.SetActive(!unlocked);
            m_Icon?.Node.SetActive(unlocked);
            m_NumberTxt?.Node.SetActive(unlocked);
            m_PriceTrans?.SetActive(unlocked);
            if (m_LockTxt != null) m_LockTxt.Text = string.Format(CultureInfo.InvariantCulture, "Lv{0}", InventoryUtils.GetUnlockLv(m_ItemId));
            UIGray.SetGrayRecursively(m_LayoutTrans, !unlocked, true);
            // the advert button was grayed with the slot; its own state is drawn again on the next Update
            m_AdsGrayShown = null;
        }

        public void UpdateBuyButton()
        {
            if (m_BuyButton != null) UIGray.SetGrayRecursively(m_BuyButton.Node, BuyNum <= 0, true);
        }

        /// <summary>
        /// Recolours the cost for the gold there is now and empties the quantity. The cost and the buy
        /// button follow the empty field (after a purchase the slot starts afresh instead of showing the
        /// last purchase's cost beside an empty field); only a field emptied by hand keeps its last cost.
        /// </summary>
        public void UpdateMaxCanBuy()
        {
            if (m_MoneyTxt != null) m_MoneyTxt.Color = CanBuy ? m_MoneyInitColor : CannotAffordColor;
            if (m_InputField != null) m_InputField.Text = "";
            UpdateBuyNum();
            UpdateBuyButton();
        }

        /// <summary>Each frame: the slot follows its item's unlocking, and the advert button is gray while no advert is ready.</summary>
        public void Update()
        {
            bool unlocked = IsUnlocked;
            // the highest level can rise while the shop is open (the developer's cheat)
            if (unlocked != m_UnlockedShown)
            {
                UpdateUnlockState();
                UpdateBuyButton();
            }
            if (m_AdsButton == null) return;
            // a locked slot stays gray as a whole, whatever the advert service says
            bool gray = !AdsHelper.IsAdsReady(false, AdsHelper.RewardedVideo) || !unlocked;
            if (m_AdsGrayShown == gray) return;
            m_AdsGrayShown = gray;
            UIGray.SetGrayRecursively(m_AdsButton.Node, gray, true);
        }

        // ---- the player's actions ----------------------------------------------------------------------

        /// <summary>The quantity field changed: keep it to what may be bought and show the cost.</summary>
        void UpdatePrice(string value)
        {
            if (string.IsNullOrEmpty(value)) return;
            if (!InventoryUtils.IsUnlock(m_ItemId, true))
            {
                if (m_InputField != null) m_InputField.Text = "";
                return;
            }
            if (!CanBuy) FloatBox.ShowLanguage(2);
            int n = ClampBuyNum(value);
            // writing a different text raises this handler once more, with the kept quantity
            if (m_InputField != null) m_InputField.Text = n > 0 ? n.ToString(CultureInfo.InvariantCulture) : "";
            UpdateBuyNum();
            UpdateBuyButton();
        }

        void OnMaxButtonClick()
        {
            if (!InventoryUtils.IsUnlock(m_ItemId, true)) return;
            if (!CanBuy)
            {
                FloatBox.ShowLanguage(2);
                return;
            }
            int most = Math.Min(Price > 0 ? Gold / Price : int.MaxValue, InventoryUtils.GetItemMaxCanBuy(m_ItemId));
            if (m_InputField != null) m_InputField.Text = Math.Max(0, most).ToString(CultureInfo.InvariantCulture);
        }

        void OnBuyButtonClick()
        {
            AudioPlayer.Instance.PlayEffect("btnEffect1");
            if (!InventoryUtils.IsUnlock(m_ItemId, true)) return;
            if (!CanBuy)
            {
                FloatBox.ShowLanguage(2);
                return;
            }
            if (InventoryUtils.IsItemMaxNum(m_ItemId, true)) return;
            int n = BuyNum;
            if (n <= 0)
            {
                FloatBox.ShowLanguage(4);
                return;
            }
            if (!InventoryUtils.BuyItem(m_ItemId, n)) return;
            FlyIcons(Math.Min(n, MaxFlyingIcons));
        }

        void OnAdsClick()
        {
            AudioPlayer.Instance.PlayEffect("btnEffect1");
            if (InventoryUtils.IsUnlock(m_ItemId, true) && AdsHelper.IsAdsReady(true, AdsHelper.RewardedVideo))
                AdsHelper.ShowAds(OnFinishAds, null, null, AdsHelper.RewardedVideo, ItemCaption(m_ItemData));
        }

        void OnFinishAds()
        {
            if (InventoryUtils.IsItemMaxNum(m_ItemId, true)) return;
            AudioPlayer.Instance.PlayEffect("additem");
            FlyIcons(1);
            GlobalData.Instance.InventoryData.Add(m_ItemId, 1);
        }

        /// <summary>Copies of the icon pop up and fly back into it; the count follows when they have landed.</summary>
        void FlyIcons(int count)
        {
            // the reward is the player's even if the shop has gone meanwhile; only the show needs the slot
            if (m_Icon == null || m_Icon.Node.IsDestroyed || m_AnimParentTrans.IsDestroyed) return;
            var icons = Enumerable.Repeat(m_Icon.Node, count).ToList();
            IconAnimation.Play(icons, m_Icon.Node, m_AnimParentTrans, OnFlightEnd, null, 2);
        }

        void OnFlightEnd()
        {
            if (m_LayoutTrans.IsDestroyed) return;
            UpdateMaxCanBuy();
            UpdateItemNum();
        }

        // ---- lookups -----------------------------------------------------------------------------------

        Node? FindNode(string path)
        {
            var found = m_LayoutTrans.Find(path);
            if (found == null)
                m_LayoutTrans.Scene.Log.Info(string.Format("Can Find : {0} In Root : {1}", path, TransformExtensions.GetHierarchyPath(m_LayoutTrans)));
            return found;
        }

        T? Find<T>(string path) where T : Component => FindNode(path)?.GetComponent<T>();

        static string? ItemCaption(Item.DataNode? row) =>
            row == null ? null : Shell.CommonTools.GetLanguage(AdsHelper.EarnItemCaption, Item.GetName(row));
    }
}
