/*
 * Checks that game messages and item names come out in the player's language while the data tables
 * keep their English wording. CommonTools.GetLanguage and Item.GetName are called after a full
 * boot, first with the shipped DataText file and then with entries removed or emptied. The last
 * test follows the same texts through the shop, to its item titles and a toast.
 */
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Localization;
using PebbleStorm.Logic.Shell;
using PebbleStorm.Logic.Tests.Menus;
using PebbleStorm.Logic.Tests.shell;

namespace PebbleStorm.Logic.Tests.localization;

/// <summary>Messages and item names in the device's language, through the "DataText" file, with the tables' own texts behind them.</summary>
public class TableTextTests
{
    const int Bomb = (int)GameItemType.BombItem;

    [Theory]
    [InlineData("Chinese", "金币不足。", "炸弹", "炸弹已经用完了，去商店补充吧！")]
    [InlineData("ChineseSimplified", "金币不足。", "炸弹", "炸弹已经用完了，去商店补充吧！")]
    [InlineData("ChineseTraditional", "金幣不足。", "炸彈", "炸彈已經用完了，去商店補充吧！")]
    [InlineData("English", "Not enough gold.", "Bomb", "You're out of Bomb. Get more in the shop!")]
    [InlineData("French", "Not enough gold.", "Bomb", "You're out of Bomb. Get more in the shop!")]
    public void Messages_and_item_names_come_in_the_device_language(string device, string noGold, string bombName, string outOfBombs)
    {
        using var bed = new ShellBed(lang: device);
        bed.Boot();
        // The name is translated before it goes into message 3 as an argument, so the sentence and
        // the item inside it are in the same language.
        string name = Item.GetName(Item.GetTemplate(Bomb)!);
        Assert.Equal(noGold, CommonTools.GetLanguage(2));
        Assert.Equal(bombName, name);
        Assert.Equal(outOfBombs, CommonTools.GetLanguage(3, name));
        // the tables themselves are untouched
        Assert.Equal("Bomb", Item.GetTemplate(Bomb)!.name);
        Assert.Equal("Not enough gold.", Language.GetTemplate(2)!.text);
    }

    /// <summary>
    /// An emptied entry and a deleted one must end alike: with no usable text in any language, the
    /// caller gets the table's English text.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_text_missing_or_empty_in_every_language_falls_back_to_the_table(bool emptied)
    {
        using var bed = new ShellBed(lang: "Chinese");
        bed.Boot();
        var manager = LanguageManager.Instance;
        // One plain message, one with a placeholder and one item name, so both routes to the table
        // text are covered.
        foreach (var key in new[] { "Language-2", "Language-16", "Item-3010005" })
        {
            if (emptied) manager.SetString(DataProvider.LanguageFileName, key, "", "");
            else manager.DeleteString(DataProvider.LanguageFileName, key);
        }
        Assert.Equal("Not enough gold.", CommonTools.GetLanguage(2));
        // The table text is formatted as well: the argument 3 turns up in "Combo ×3!" even though
        // the translation is gone.
        Assert.Equal("Combo ×3!", CommonTools.GetLanguage(16, 3));
        Assert.Equal("Bomb", Item.GetName(Item.GetTemplate(Bomb)!));
        // the neighbours are still translated
        Assert.Equal("石子风暴！", CommonTools.GetLanguage(20));
        Assert.Equal("病毒", Item.GetName(Item.GetTemplate((int)GameItemType.VirusItem)!));
    }

    [Fact]
    public void A_chinese_player_sees_chinese_item_names_and_toasts_in_the_shop()
    {
        using var menu = MenuRun.Boot(lang: "Chinese");
        menu.Role.gold = 50;
        menu.Role.levelMaxLv = 30;
        menu.OpenShop();
        Assert.Equal("炸弹", menu.Text(GameItemType.BombItem, "Title"));
        Assert.Equal("重力", menu.Text(GameItemType.GravityItem, "Title"));
        // Five bombs cost more than the 50 gold set above, so typing the amount is enough to raise
        // the toast.
        menu.Type(GameItemType.BombItem, "5");
        Assert.Contains("金币不足。", menu.Toasts);
    }
}
