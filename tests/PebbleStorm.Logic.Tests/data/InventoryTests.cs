/*
 * Exercises the item inventory, purchases, unlocks, the item cap, purchase sounds and the random
 * brick type against a test shell. Each test makes its own ShellBed, and those that use the
 * records boot it first, since Inventory and Role are reached through the static
 * GlobalData.Instance. A test sets gold, level or settings directly on those shared records, calls
 * Inventory or InventoryUtils, and then compares the records with the toasts, messages or audio
 * channels that came of the call.
 */
using PebbleStorm.Engine.Audio;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Shell;
using PebbleStorm.Logic.Tests.shell;

namespace PebbleStorm.Logic.Tests.data;

public class InventoryTests
{
    /// <summary>
    /// Kept as int constants because the inventory is keyed by int ids and InlineData accepts only
    /// constants.
    /// </summary>
    const int Bomb = (int)GameItemType.BombItem;
    const int Virus = (int)GameItemType.VirusItem;
    const int Filled = (int)GameItemType.FilledItem;
    const int Crush = (int)GameItemType.CrushItem;

    /// <summary>
    /// Evaluated at each use, so no test holds on to a record from an earlier bed.
    /// </summary>
    static InventoryData Inventory => GlobalData.Instance.InventoryData;
    static RoleData Role => GlobalData.Instance.RoleData;

    /// <summary>
    /// Showing comes before Prepared, so a message counts whichever list holds it, and Last() looks
    /// at the prepared ones first.
    /// </summary>
    static IEnumerable<string> Toasts() => FloatBox.Showing.Concat(FloatBox.Prepared).Select(b => b.Message);

    [Fact]
    public void Counts_read_negative_as_zero_and_an_entry_once_made_stays()
    {
        using var bed = new ShellBed();
        bed.Boot();
        Assert.Equal((0, false), (Inventory.GetCount(Bomb), Inventory.Contains(Bomb)));

        // Adding zero makes the entry but announces nothing.
        Inventory.Add(Bomb, 0);
        Assert.NotNull(Inventory.GetItem(Bomb));
        Assert.Empty(Toasts());
        // The stored num really goes to -1 and only GetCount reads it as 0, so the next Add of 1
        // lands on 0 and not on 1.
        Inventory.Add(Bomb, -1);
        Assert.Equal((-1, 0, false), (Inventory.GetItem(Bomb)!.num, Inventory.GetCount(Bomb), Inventory.Contains(Bomb)));
        Inventory.Add(Bomb, 1);
        Assert.Equal((0, 0), (Inventory.GetItem(Bomb)!.num, Inventory.GetCount(Bomb)));
        Inventory.Add(Virus, 2);
        Assert.Equal([Bomb, Virus], Inventory.m_Items.Select(i => i.tid));
        Assert.True(Inventory.Contains(Virus));
        Assert.True(Inventory.GetItem(Virus)!.id >= 0);
        // a gain is announced with the item's name and the number gained
        Assert.Equal([$"Got {Item.GetTemplate(Bomb)!.name} ×1!", $"Got {Item.GetTemplate(Virus)!.name} ×2!"], Toasts());
    }

    [Fact]
    public void A_purchase_takes_exactly_its_price_announces_the_gold_and_adds_the_items()
    {
        using var bed = new ShellBed();
        bed.Boot();
        int price = Item.GetTemplate(Filled)!.price;
        int updates = 0;
        bed.Scene.Messenger.AddListener(MessengerType.UPDATE_GOlD, () => updates++);

        // One gold short of three items: the refusal must leave gold, count and listener
        // untouched.
        Role.gold = 3 * price - 1;
        Assert.False(InventoryUtils.BuyItem(Filled, 3));
        Assert.Equal((3 * price - 1, 0, 0), (Role.gold, Inventory.GetCount(Filled), updates));
        Assert.Equal(["Not enough gold."], Toasts());

        Role.gold = 3 * price;
        Assert.True(InventoryUtils.BuyItem(Filled, 3));
        // The gold message comes once for the whole purchase, not once per item.
        Assert.Equal((0, 3, 1), (Role.gold, Inventory.GetCount(Filled), updates));
        Assert.Equal($"Got {Item.GetTemplate(Filled)!.name} ×3!", Toasts().Last());
    }

    [Fact]
    public void With_effects_off_a_purchase_still_makes_a_muted_channel_per_sound_each_removed_after_its_clip()
    {
        using var bed = new ShellBed();
        bed.Boot();
        GlobalData.Instance.ConfigData.audioEffectOn = false;
        Role.gold = 1000;
        var player = AudioPlayer.Instance;
        // A function and not a value, so each later check counts the channels anew after time has
        // run.
        int Channels() => player.PlayingEffects.Count();

        player.PlayEffect("btnEffect1");
        InventoryUtils.BuyItem(Crush, 3);
        var effects = player.PlayingEffects.ToList();
        // One costgold for the purchase, but one additem for each of the three items.
        Assert.Equal(["btnEffect1", "costgold", "additem", "additem", "additem"], effects.Select(s => s.Clip!.Name));
        Assert.All(effects, s => Assert.True(s.Mute && s.IsPlaying));
        Assert.Same(effects[^1], player.LastEffectSource);

        // btnEffect1 0.1 s, costgold 0.25 s, additem 0.5 s
        bed.Run(0.15f);
        // At 0.15 s only btnEffect1 has ended, 5 - 1 = 4. At 0.30 s costgold is gone too, leaving
        // 3, and at 0.55 s the three additem clips have ended together.
        Assert.Equal(4, Channels());
        bed.Run(0.15f);
        Assert.Equal(3, Channels());
        bed.Run(0.25f);
        Assert.Equal(0, Channels());
        Assert.Null(player.LastEffectSource);
    }

    /// <summary>
    /// The lowest id wins, not the lowest unlock level: at level 8 Bomb comes first although Filled
    /// and Crush unlock earlier. The result is -1 when nothing is unlocked or everything unlocked
    /// has been announced.
    /// </summary>
    [Theory]
    [InlineData(1, new int[0], -1)]
    [InlineData(2, new int[0], Crush)]
    [InlineData(4, new int[0], Filled)]
    [InlineData(8, new int[0], Bomb)]
    [InlineData(8, new[] { Bomb }, Virus)]
    [InlineData(8, new[] { Bomb, Virus, Filled, 3010008, Crush, 3010010 }, -1)]
    public void The_next_unlock_is_the_lowest_unlocked_id_not_yet_announced(int levelMaxLv, int[] announced, int expected)
    {
        using var bed = new ShellBed();
        bed.Boot();
        Role.levelMaxLv = levelMaxLv;
        Inventory.itemUnlockList.AddRange(announced);
        Assert.Equal(expected, InventoryUtils.GetNextUnlockItemId());
    }

    [Fact]
    public void Locks_and_the_item_cap_report_by_toast_only_when_asked()
    {
        using var bed = new ShellBed();
        bed.Boot();
        int cap = CommonConfig.GetInt(CommonConfig.ItemMaxNumId);
        Inventory.Add(Bomb, cap + 2);
        int before = Toasts().Count();
        // Add does not stop at the cap, so the room left can be negative: cap - (cap + 2) = -2. An
        // item with no entry has the whole cap free.
        Assert.Equal(-2, InventoryUtils.GetItemMaxCanBuy(Bomb));
        Assert.True(InventoryUtils.IsItemMaxNum(Bomb, false));
        Assert.Equal(cap, InventoryUtils.GetItemMaxCanBuy(Virus));
        Assert.False(InventoryUtils.IsUnlock(Bomb, false));
        Assert.Equal(before, Toasts().Count());
        Assert.True(InventoryUtils.IsItemMaxNum(Bomb, true));
        Assert.False(InventoryUtils.IsUnlock(Bomb, true));
        Assert.Equal(before + 2, Toasts().Count());
        // A level equal to the unlock level is enough.
        Role.levelMaxLv = InventoryUtils.GetUnlockLv(Bomb);
        Assert.True(InventoryUtils.IsUnlock(Bomb, true));
    }

    [Fact]
    public void New_piece_colours_are_blue_red_green_or_yellow_and_all_four_come()
    {
        using var bed = new ShellBed();
        // With four equally likely types, the chance that 400 draws miss one is about 4 ×
        // 0.75^400, so a failure here means a type really is absent.
        var seen = Enumerable.Range(0, 400).Select(_ => InventoryUtils.RandomSubBrickType()).ToHashSet();
        Assert.Equal([3010001, 3010002, 3010003, 3010004], seen.Order());
    }
}
