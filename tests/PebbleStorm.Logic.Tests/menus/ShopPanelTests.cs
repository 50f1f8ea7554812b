/*
 * Tests the shop through its bomb slot: what may be typed, what Max fills in, buying, adverts,
 * locking and the toasts that explain a refusal. Most tests start with ShopWith, which sets gold,
 * price, cap, stock and level and only then opens the panel. They act through MenuRun's slot
 * helpers and compare the labels and gray states with the role and inventory records. Toasts are
 * matched by message id, so their wording may change freely.
 */
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Tests.Menus;

public class ShopPanelTests
{
    const GameItemType Bomb = GameItemType.BombItem;
    /// <summary>
    /// The most of one item that may be held. ShopWith writes it into row 7 of Common, so the cases
    /// do not depend on the shipped value.
    /// </summary>
    const int Cap = 20;

    /// <summary>The main menu with the records and the bomb's price as the case needs, then the shop.</summary>
    static MenuRun ShopWith(int gold, int bombPrice = 100, int bombsHeld = 0, int levelMaxLv = 30)
    {
        // Records and table rows are set between the boot and the opening, so the panel is built
        // from them. The rows are shared tables, which MenuRun.Dispose frees again, so a changed
        // price or cap does not reach the next test.
        var menu = MenuRun.Boot();
        menu.Role.gold = gold;
        menu.Role.levelMaxLv = levelMaxLv;
        Item.GetTemplate((int)Bomb)!.price = bombPrice;
        Common.GetTemplate(7)!.arg = Cap.ToString();
        // With nothing to hold no gift is made, so the inventory stays as booted.
        if (bombsHeld != 0) menu.Inventory.Add((int)Bomb, bombsHeld);
        menu.Run.Step(200); // the toast of that gift goes
        menu.OpenShop();
        return menu;
    }

    [Fact]
    public void The_six_slots_come_in_their_order_with_name_price_count_and_icon()
    {
        using var menu = ShopWith(gold: 1234, bombsHeld: 3);
        var shop = menu.Scene.AllNodes().Select(n => n.GetComponent<ShopPanel>()).Single(p => p != null)!;
        // The ids are written out because the order on screen is not ascending: 3010009 comes
        // second and 3010006 last.
        Assert.Equal(new[] { 3010005, 3010009, 3010010, 3010007, 3010008, 3010006 }, shop.ShopItems.Select(s => s.ItemId));
        Assert.Equal("1234", menu.Run.LabelText("ShopPanel/Root/GoldLayout/Text"));
        Assert.Equal(Item.GetTemplate((int)Bomb)!.name, menu.Text(Bomb, "Title"));
        Assert.Equal("100", menu.Text(Bomb, "Price/Text"));
        Assert.Equal("3", menu.Text(Bomb, "Text"));
        Assert.Equal(Item.GetTemplate((int)Bomb)!.resource, menu.Slot(Bomb).Find("Icon")!.GetComponent<Image>()!.Sprite!.Name);
    }

    [Theory]
    [InlineData("English", "Blasts every pebble on the board away.")]
    [InlineData("Chinese", "炸掉棋盘上的所有石子。")]
    [InlineData("ChineseTraditional", "炸掉棋盤上的所有石子。")]
    public void Each_slot_says_what_its_item_does_in_the_players_language(string lang, string bombLine)
    {
        // ShopWith cannot choose a language, so this test boots by itself; the descriptions do not
        // depend on gold or stock.
        using var menu = MenuRun.Boot(lang: lang);
        menu.OpenShop();
        Assert.Equal(bombLine, menu.Text(Bomb, "Desc"));
        // Only the bomb's wording is pinned; the loop asks of all six items just that a line
        // exists in this language.
        foreach (var item in new[] { 3010005, 3010006, 3010007, 3010008, 3010009, 3010010 })
            Assert.False(string.IsNullOrWhiteSpace(menu.Text((GameItemType)item, "Desc")), $"item {item} has no line");
    }

    /// <summary>
    /// The price is 100 and the cap 20. Gold 250 pays for 2, so 9 becomes 2 and costs 200; with 18
    /// held only 2 more fit, whatever the gold. 1234 with ample gold stops at 20, costing 2000. The
    /// sign of -3 is dropped, leaving 3. Where nothing valid is left the field empties, the cost is
    /// 0 and Buy is gray; only the lack of gold for a single unit also raises a toast.
    /// </summary>
    [Theory]
    //          typed   gold  held  input  cost   buy gray  toast
    [InlineData("abc", 1000, 0, "", "0", true, null)]
    [InlineData("-3", 1000, 0, "3", "300", false, null)]
    [InlineData("9", 250, 0, "2", "200", false, null)]
    [InlineData("9", 10000, 18, "2", "200", false, null)]
    [InlineData("5", 50, 0, "", "0", true, 2)]
    [InlineData("0", 1000, 0, "", "0", true, null)]
    [InlineData("1234", 100000, 0, "20", "2000", false, null)]
    public void Typing_a_quantity_keeps_it_to_what_may_be_bought(string typed, int gold, int held, string input, string cost, bool buyGray, int? toast)
    {
        using var menu = ShopWith(gold, bombsHeld: held);
        menu.Type(Bomb, typed);
        Assert.Equal(input, menu.Field(Bomb).Text);
        Assert.Equal(cost, menu.Text(Bomb, "TextLayout/Layout/Text"));
        Assert.Equal(buyGray, menu.IsGray(Bomb, "BuyButton"));
        // The whole list is compared, so a null toast means that none may appear, and a repeated
        // one fails as well.
        Assert.Equal(toast is int id ? new[] { MenuRun.Message(id) } : Array.Empty<string>(), menu.Toasts);
    }

    [Fact]
    public void A_negative_quantity_from_a_field_that_lets_signs_in_is_refused_too()
    {
        using var menu = ShopWith(gold: 1000);
        // The field as the shop sets it up drops the minus sign, so -3 would arrive as 3. This
        // content type lets the sign through, and the shop's own check has to refuse the number.
        menu.Field(Bomb).ContentType = ContentType.IntegerNumber;
        menu.Type(Bomb, "-3");
        Assert.Equal("", menu.Field(Bomb).Text);
        Assert.Equal("0", menu.Text(Bomb, "TextLayout/Layout/Text"));
        Assert.True(menu.IsGray(Bomb, "BuyButton"));
    }

    [Fact]
    public void Gold_below_the_price_shows_the_cost_in_red_and_emptying_by_hand_keeps_the_last_cost()
    {
        using var menu = ShopWith(gold: 50);
        // Nothing has been typed yet: the colour depends on gold 50 being below the price of one
        // unit, not on a quantity.
        Assert.Equal(ShopPanel.ShopItem.CannotAffordColor, menu.Run.Find(MenuRun.SlotPath(Bomb) + "/TextLayout/Layout/Text").GetComponent<Label>()!.Color);

        using var rich = ShopWith(gold: 1000);
        Assert.NotEqual(ShopPanel.ShopItem.CannotAffordColor, rich.Run.Find(MenuRun.SlotPath(Bomb) + "/TextLayout/Layout/Text").GetComponent<Label>()!.Color);
        rich.Type(Bomb, "4");
        Assert.Equal("400", rich.Text(Bomb, "TextLayout/Layout/Text"));
        // The field still has the focus from typing, so the key reaches it. Emptying by hand
        // leaves the cost at 400, unlike a refused entry, which sets it to 0.
        rich.Run.PressKey(Engine.Input.Key.Backspace).Step();
        Assert.Equal("", rich.Field(Bomb).Text);
        Assert.Equal("400", rich.Text(Bomb, "TextLayout/Layout/Text"));
    }

    /// <summary>
    /// The result is the smaller of gold divided by price, rounded down, and the room left under
    /// the cap. 1000 / 300 gives 3, but 18 held leaves room for 2; with none held it stays 3. 250 /
    /// 100 gives 2.
    /// </summary>
    [Theory]
    [InlineData(1000, 300, 18, "2")]
    [InlineData(1000, 300, 0, "3")]
    [InlineData(250, 100, 0, "2")]
    public void Max_fills_in_the_most_that_gold_and_the_cap_allow(int gold, int price, int held, string expected)
    {
        using var menu = ShopWith(gold, price, held);
        menu.Click(Bomb, "MaxButton");
        Assert.Equal(expected, menu.Field(Bomb).Text);
        Assert.Equal((int.Parse(expected) * price).ToString(), menu.Text(Bomb, "TextLayout/Layout/Text"));
    }

    [Fact]
    public void Buying_seven_flies_five_icons_and_adds_seven_the_count_following_the_flight()
    {
        using var menu = ShopWith(gold: 1000);
        menu.Type(Bomb, "7");
        menu.Click(Bomb, "BuyButton");

        // Gold and inventory change at the click, before any icon lands: 1000 - 7 x 100 leaves
        // 300.
        Assert.Equal(300, menu.Role.gold);
        Assert.Equal(7, menu.Inventory.GetCount((int)Bomb));
        Assert.Equal("300", menu.Run.LabelText("ShopPanel/Root/GoldLayout/Text"));
        Assert.Equal("", menu.Field(Bomb).Text);
        Assert.Equal("0", menu.Text(Bomb, "TextLayout/Layout/Text"));
        Assert.True(menu.IsGray(Bomb, "BuyButton"));
        Assert.Contains(MenuRun.Message(1, Item.GetTemplate((int)Bomb)!.name, 7), menu.Toasts);
        // the copies are pictures of the icon under the shop's own node
        var shop = menu.Run.Find("ShopPanel");
        // Seven units fly as five copies, so the number of icons does not tell how many were
        // bought.
        Assert.Equal(5, shop.Children.Count(c => c.Name.StartsWith("Icon", StringComparison.Ordinal)));
        // The slot's count lags behind the inventory on purpose here: it still reads 0 while the
        // record already holds 7.
        Assert.Equal("0", menu.Text(Bomb, "Text"));

        // The flight gets at most 600 frames, ten seconds, and its copies must be gone by the
        // frame in which the count reaches 7.
        Assert.True(menu.Run.StepUntil(() => menu.Text(Bomb, "Text") == "7", 600));
        Assert.DoesNotContain(shop.Children, c => c.Name.StartsWith("Icon", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row has one reason to refuse. The level 1 row has gold enough, the row with 20 held has
    /// gold for many more, and the last row lacks only a quantity.
    /// </summary>
    [Theory]
    //  gold  held  level  typed  toast
    [InlineData(1000, 0, 1, "3", 10)]    // bombs unlock later: locked
    [InlineData(50, 0, 30, "", 2)]       // not enough gold for one
    [InlineData(5000, 20, 30, "", 21)]   // at the cap
    [InlineData(1000, 0, 30, "", 4)]     // nothing typed
    public void Every_refused_purchase_is_a_toast_and_changes_nothing(int gold, int held, int level, string typed, int toast)
    {
        using var menu = ShopWith(gold, bombsHeld: held, levelMaxLv: level);
        if (typed.Length > 0) menu.Type(Bomb, typed);
        // Typing into a locked slot raises toast 10 by itself. These 200 frames let it go, so the
        // toast found below comes from the Buy click.
        menu.Run.Step(200);
        menu.Click(Bomb, "BuyButton");
        Assert.Contains(MenuRun.Message(toast), menu.Toasts);
        Assert.Equal(gold, menu.Role.gold);
        Assert.Equal(held, menu.Inventory.GetCount((int)Bomb));
    }

    /// <summary>
    /// The advert has no row for missing gold because it costs none; a later test watches one with
    /// gold 0.
    /// </summary>
    [Theory]
    //  button       gold  level  toast
    [InlineData("MaxButton", 1000, 1, 10)]
    [InlineData("MaxButton", 50, 30, 2)]
    [InlineData("AdsButton", 1000, 1, 10)]
    public void Max_and_advert_refuse_by_toast_too(string button, int gold, int level, int toast)
    {
        using var menu = ShopWith(gold, levelMaxLv: level);
        menu.Click(Bomb, button);
        Assert.Equal(new[] { MenuRun.Message(toast) }, menu.Toasts);
        Assert.Equal("", menu.Field(Bomb).Text);
        Assert.Null(menu.Run.TryFind("AdvertOverlay"));
    }

    [Fact]
    public void Typing_into_a_locked_slot_says_so_and_empties_the_field()
    {
        using var menu = ShopWith(gold: 1000, levelMaxLv: 1);
        // One toast is expected for the whole attempt, and the field must not keep the typed 2.
        menu.Type(Bomb, "2");
        Assert.Equal("", menu.Field(Bomb).Text);
        Assert.Equal(new[] { MenuRun.Message(10) }, menu.Toasts);
        Assert.Equal("0", menu.Text(Bomb, "TextLayout/Layout/Text"));
    }

    [Fact]
    public void A_locked_slot_is_gray_as_a_whole_and_shows_its_unlock_level()
    {
        using var menu = ShopWith(gold: 1000, levelMaxLv: 1);
        // The level is read from the item's row, so the expected label follows the table.
        int level = Item.GetTemplate((int)Bomb)!.unlockLv;
        Assert.True(menu.Run.Find(MenuRun.SlotPath(Bomb) + "/Lock").ActiveInHierarchy);
        Assert.Equal($"Lv{level}", menu.Text(Bomb, "Lock/Text"));
        Assert.False(menu.Slot(Bomb).Find("Icon")!.ActiveSelf);
        Assert.False(menu.Slot(Bomb).Find("Price")!.ActiveSelf);
        // Locking works in two ways: the icon and the price are switched off, while the title and
        // the buttons stay visible and turn gray.
        Assert.True(MenuRun.IsGray(menu.Slot(Bomb).Find("Title")!));
        Assert.True(menu.IsGray(Bomb, "AdsButton"));
        Assert.True(menu.IsGray(Bomb, "MaxButton"));
    }

    [Fact]
    public void A_slot_unlocked_while_the_shop_is_open_shows_its_item_and_sells_it()
    {
        using var menu = ShopWith(gold: 1000, levelMaxLv: 1);
        // the developer's cheat raises the highest level under the open shop
        menu.Role.levelMaxLv = 99;
        // The level changed, yet it is the gold message that the open slots answer by reading
        // their state again.
        menu.Scene.Messenger.Broadcast(MessengerType.UPDATE_GOlD);
        menu.Run.Step();
        Assert.False(menu.Slot(Bomb).Find("Lock")!.ActiveSelf);
        Assert.True(menu.Slot(Bomb).Find("Icon")!.ActiveSelf);
        Assert.True(menu.Slot(Bomb).Find("Price")!.ActiveSelf);
        Assert.False(MenuRun.IsGray(menu.Slot(Bomb).Find("Title")!));
        Assert.False(menu.IsGray(Bomb, "MaxButton"));
        Assert.False(menu.IsGray(Bomb, "AdsButton"));
        // Unlocking alone does not free Buy: it stays gray until a quantity stands in the field,
        // while Max and the advert are ready at once.
        Assert.True(menu.IsGray(Bomb, "BuyButton"));

        menu.Type(Bomb, "2");
        Assert.False(menu.IsGray(Bomb, "BuyButton"));
        menu.Click(Bomb, "BuyButton");
        Assert.Equal(2, menu.Inventory.GetCount((int)Bomb));
    }

    [Fact]
    public void An_advert_gives_one_unit_after_it_has_been_watched()
    {
        using var menu = ShopWith(gold: 0);
        Assert.False(menu.IsGray(Bomb, "AdsButton"));
        menu.Click(Bomb, "AdsButton");
        Assert.NotNull(menu.Run.TryFind("AdvertOverlay"));
        // At two seconds the advert is still running, so the unit must not have been given yet; at
        // 5.2 seconds in all it must have been.
        menu.Seconds(2);
        Assert.Equal(0, menu.Inventory.GetCount((int)Bomb));

        menu.Seconds(3.2f);
        Assert.Null(menu.Run.TryFind("AdvertOverlay"));
        Assert.Equal(1, menu.Inventory.GetCount((int)Bomb));
        Assert.Contains(MenuRun.Message(1, Item.GetTemplate((int)Bomb)!.name, 1), menu.Toasts);
        Assert.True(menu.Run.StepUntil(() => menu.Text(Bomb, "Text") == "1", 600));
        // the placement rests after a show, and the button says so
        Assert.True(menu.IsGray(Bomb, "AdsButton"));
        // The rest after a show has to end within 600 frames, with the shop left open and nothing
        // pressed.
        Assert.True(menu.Run.StepUntil(() => !menu.IsGray(Bomb, "AdsButton"), 600));
    }

    [Fact]
    public void Closing_the_advert_early_gives_nothing()
    {
        using var menu = ShopWith(gold: 0);
        menu.Click(Bomb, "AdsButton");
        menu.Seconds(1);
        menu.Run.Click("AdvertOverlay/CloseButton").Step(2);
        Assert.Null(menu.Run.TryFind("AdvertOverlay"));
        // Six more seconds go past the point where a watched advert has paid, so a reward that was
        // merely delayed would be caught.
        menu.Seconds(6);
        Assert.Equal(0, menu.Inventory.GetCount((int)Bomb));
    }

    [Fact]
    public void An_advert_for_an_item_at_its_cap_gives_nothing_and_says_so()
    {
        using var menu = ShopWith(gold: 0, bombsHeld: Cap);
        // A full stock does not make up for itself: the count must stay at exactly 20, and the
        // toast is the one that buying at the cap gives.
        menu.Click(Bomb, "AdsButton");
        menu.Seconds(5.2f);
        Assert.Equal(Cap, menu.Inventory.GetCount((int)Bomb));
        Assert.Contains(MenuRun.Message(21), menu.Toasts);
    }

    [Fact]
    public void With_no_advert_ready_the_button_is_gray_and_pressing_it_says_so()
    {
        using var menu = ShopWith(gold: 0);
        ((Engine.Platform.Adverts.DesktopAdvertService)menu.Scene.Platform.Adverts).Mode = Engine.Platform.Adverts.AdvertMode.NeverReady;
        // The mode changes while the shop is open, so the button needs a frame to notice it.
        menu.Run.Step();
        Assert.True(menu.IsGray(Bomb, "AdsButton"));
        // Gray is only a look here; the click still reaches the button, which answers with toast
        // 28 and opens no overlay.
        menu.Click(Bomb, "AdsButton");
        Assert.Equal(new[] { MenuRun.Message(28) }, menu.Toasts);
        Assert.Null(menu.Run.TryFind("AdvertOverlay"));
    }

    [Fact]
    public void The_resume_button_closes_the_shop_and_the_menu_is_as_it_was()
    {
        using var menu = ShopWith(gold: 10);
        menu.Run.Click("ShopPanel/Root/ResumeButton").Step();
        Assert.Null(menu.Run.TryFind("ShopPanel"));
        Assert.NotNull(menu.Run.TryFind("LoginPanel/Root/Content/ShopButton"));
        Assert.Equal("login", AudioPlayer.Instance.MusicSource!.Clip!.Name);
    }
}
