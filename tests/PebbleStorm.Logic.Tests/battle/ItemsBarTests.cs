/*
 * Checks the row of item buttons beside a running battle: what using an item does to the piece,
 * the board and the stock, when it is refused and with which toast, and how adverts, the shape
 * chooser and the hover tips behave. Stocked starts a player with everything unlocked and a given
 * number of each item; the advert and tip tests unlock everything but hold nothing. Clicks go to
 * the buttons by node path, and results are read from the battle, the inventory, the labels and
 * the toasts. Toasts are recognised by message number, so the checks do not depend on their
 * wording.
 */
using PebbleStorm.Engine.Input;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Rules;
using PebbleStorm.Logic.Widgets;

namespace PebbleStorm.Logic.Tests.Battle;

public class ItemsBarTests
{
    /// <summary>
    /// Node path of the buttons' parent, to be followed by a button name and, where needed, a child
    /// such as "/Text".
    /// </summary>
    const string Bar = "ItemScrollView/Viewport/Content/";

    /// <summary>A returning player who reached level 8 (every item unlocked) holding <paramref name="count"/> of each.</summary>
    static BattleRig Stocked(int count) => BattleRig.Returning(g =>
    {
        // Set before the battle starts, so the bar is built with its buttons unlocked.
        g.RoleData.levelMaxLv = 8;
        // held from earlier games: set straight into the record, without the toasts of a gain
        if (count > 0)
            g.InventoryData.m_Items = Enum.GetValues<GameItemType>()
                .Select((item, i) => new InventoryData.InventoryItem { id = i + 1, tid = (int)item, num = count }).ToArray();
    });

    /// <summary>
    /// The columns are the button, the item it uses up, the colour the piece takes and the number
    /// of the toast that refuses a second use.
    /// </summary>
    [Theory]
    [InlineData("TimeButton", GameItemType.CrushItem, BrickStruct.SubBrickType.White, 9)]
    [InlineData("FilledButton", GameItemType.FilledItem, BrickStruct.SubBrickType.Pink, 14)]
    [InlineData("GravityButton", GameItemType.GravityItem, BrickStruct.SubBrickType.Violet, 13)]
    [InlineData("VirusButton", GameItemType.VirusItem, BrickStruct.SubBrickType.Gray, 15)]
    public void A_recolour_item_turns_the_falling_piece_and_refuses_a_second_time(string button, GameItemType item, BrickStruct.SubBrickType colour, int refusal)
    {
        // Two of each, so that one is left for the second click and the refusal is about the
        // piece's colour, not an empty stock.
        using var rig = Stocked(2);
        rig.UntilRunning();
        var shape = rig.Battle.GetCurrent()!.StructType;
        rig.Run.Click(Bar + button);
        Assert.Equal(colour, rig.Battle.GetCurrent()!.SubType);
        // Only the colour changes; the shape stays.
        Assert.Equal(shape, rig.Battle.GetCurrent()!.StructType);
        Assert.Equal(1, rig.Inventory.GetCount((int)item));
        // The label on the button follows the stock without an extra step.
        Assert.Equal("1", rig.Text(Bar + button + "/Text"));
        Assert.True(rig.Panel.IsGameRunning);

        rig.Run.Click(Bar + button);
        // A refused click uses nothing up.
        Assert.Equal(1, rig.Inventory.GetCount((int)item));
        Assert.Contains(BattleRig.Message(refusal), rig.Toasts);
    }

    [Fact]
    public void Locked_and_missing_items_are_refused_with_their_toasts()
    {
        // Level 2 opens the crush item but not the bomb, which needs level 8, so one battle shows
        // both refusals.
        using var rig = BattleRig.Returning(g => g.RoleData.levelMaxLv = 2);
        rig.UntilRunning();
        Assert.NotNull(rig.Run.TryFind(Bar + "BombButton/Lock"));
        Assert.Equal("Lv8", rig.Text(Bar + "BombButton/Lock/Text"));
        Assert.True(rig.Run.Find(Bar + "BombButton").GetComponent<UIGray>() is { Enabled: true });
        // The pattern is also false when there is no UIGray at all, so an open button may lack the
        // component.
        Assert.False(rig.Run.Find(Bar + "TimeButton").GetComponent<UIGray>() is { Enabled: true });

        rig.Run.Click(Bar + "BombButton");
        Assert.Contains(BattleRig.Message(10), rig.Toasts);
        // unlocked but none held: the "not enough" toast names the item
        rig.Run.Find(Bar + "TimeButton").GetComponent<PebbleStorm.Engine.UI.Button>()!.OnClick.Invoke();
        // The message has a place for the item's name, which is filled in before the comparison.
        Assert.Contains(BattleRig.Message(3, Item.GetTemplate((int)GameItemType.CrushItem)!.name), rig.Toasts);
        // Passes for any colour but White: the expression turns Pink, say, into Blue, which
        // matches, and leaves White as it is, which does not. It shows that the refused crush item
        // did not recolour the piece.
        Assert.Equal(BrickStruct.SubBrickType.Blue, rig.Battle.GetCurrent()!.SubType is var s && s != BrickStruct.SubBrickType.White ? BrickStruct.SubBrickType.Blue : s);
    }

    [Fact]
    public void The_bomb_refuses_an_empty_board_then_clears_a_full_one_and_the_game_goes_on()
    {
        using var rig = Stocked(1);
        rig.UntilRunning();
        rig.Run.Click(Bar + "BombButton");
        Assert.Contains(BattleRig.Message(8), rig.Toasts);
        // The refusal on an empty board leaves the bomb in stock.
        Assert.Equal(1, rig.Inventory.GetCount((int)GameItemType.BombItem));

        // Ten columns to a row, with gaps in both, so neither row could be cleared by being
        // complete and only the bomb can empty the board.
        rig.Place("..RR......", "BBBBBB.BB.");
        rig.Run.Click(Bar + "BombButton");
        Assert.Equal(0, rig.Inventory.GetCount((int)GameItemType.BombItem));
        Assert.Contains(BattleRig.Message(5), rig.Toasts);
        // The game is held while the bricks clear and runs again by itself.
        Assert.False(rig.Panel.IsGameRunning);
        // the blackened bricks are worth nothing: none pops a "0" while the board clears
        int zeros = 0;
        Assert.True(rig.Run.StepUntil(() =>
        {
            foreach (var n in rig.Scene.AllNodes())
                if (n.Name.EndsWith("ScoreEffect", StringComparison.Ordinal) && n.ActiveInHierarchy)
                {
                    if (n.GetComponent<Engine.UI.Label>()?.Text == "0") zeros++;
                }
            // The condition is tested between steps, so the same function samples the score
            // effects and ends the wait once the game runs again.
            return rig.Panel.IsGameRunning;
        }, 300));
        Assert.Equal(0, zeros);
        Assert.False(rig.Battle.HaveBricks());
        Assert.NotNull(rig.Battle.GetCurrent());
        // the last bomb is gone: its pulse stopped and its advert button shows
        rig.Run.Step();
        // The button changes over in the frame after the stock reached 0, hence the step before
        // this.
        Assert.NotNull(rig.Run.TryFind(Bar + "BombButton/AdsButton"));
        Assert.Null(rig.Run.TryFind(Bar + "BombButton/Text"));
    }

    [Fact]
    public void The_bomb_refuses_a_black_piece()
    {
        using var rig = Stocked(1);
        rig.UntilRunning();
        // Bricks on the board rule out the empty-board refusal, which has its own toast.
        rig.Place("BBBBBB.BB.");
        // Keeps the shape and changes the colour alone, so the refusal can only come from the
        // black.
        rig.Battle.ReplaceCurrent(rig.Battle.GetCurrent()!.StructType, BrickStruct.SubBrickType.Black);
        rig.Run.Click(Bar + "BombButton");
        Assert.Contains(BattleRig.Message(12), rig.Toasts);
        Assert.Equal(1, rig.Inventory.GetCount((int)GameItemType.BombItem));
    }

    [Fact]
    public void The_chooser_replaces_the_piece_by_the_chosen_shape_in_orange_on_confirm_and_changes_nothing_on_cancel()
    {
        using var rig = Stocked(1);
        rig.UntilRunning();
        // Remembered for both halves of the test: cancelling must leave it in place, and the
        // chooser's list is built around it.
        var shape = rig.Battle.GetCurrent()!.StructType;

        rig.Run.Click(Bar + "ChangeButton");
        Assert.False(rig.Panel.IsGameRunning);
        // Six slots, Next_0 to Next_5; waiting for the last one means that the chooser is
        // complete.
        rig.UntilShown("SelectBrick/Panel/Layout/Next_5", 5);
        // The first slot is marked from the start, so a confirm without a choice would take that
        // one.
        Assert.NotNull(rig.Run.TryFind("Next_0/Mark"));
        Assert.Null(rig.Run.TryFind("Next_1/Mark"));
        rig.Seconds(1);
        // An open chooser changes nothing by itself, however long it stays.
        Assert.Equal(shape, rig.Battle.GetCurrent()!.StructType);
        rig.Run.Click("SelectBrick/Panel/CancelButton");
        Assert.True(rig.Panel.IsGameRunning);
        Assert.Equal(1, rig.Inventory.GetCount((int)GameItemType.SwitchItem));
        Assert.Null(rig.Run.TryFind("SelectBrick"));

        // open again: the slots are reused, and a click on one selects it once
        rig.Run.Click(Bar + "ChangeButton");
        rig.UntilShown("SelectBrick/Panel/Layout/Next_5", 5);
        rig.Run.Click("SelectBrick/Panel/Layout/Next_3");
        Assert.NotNull(rig.Run.TryFind("Next_3/Mark"));
        Assert.Null(rig.Run.TryFind("Next_0/Mark"));
        // The slots offer the shapes in enum order without the one the piece has. If that is the
        // second value, slot 3 holds the fifth.
        var expected = Enum.GetValues<BrickStruct.Type>().Where(t => t != shape).ElementAt(3);
        rig.Run.Click("SelectBrick/Panel/ConfirmButton");
        Assert.Equal(expected, rig.Battle.GetCurrent()!.StructType);
        Assert.Equal(BrickStruct.SubBrickType.Orange, rig.Battle.GetCurrent()!.SubType);
        // The item is used up on confirm, not when the chooser opens.
        Assert.Equal(0, rig.Inventory.GetCount((int)GameItemType.SwitchItem));
        Assert.True(rig.Panel.IsGameRunning);
        Assert.Null(rig.Run.TryFind("SelectBrick"));
    }

    [Fact]
    public void Confirming_the_shape_the_piece_already_has_is_refused_and_the_chooser_stays()
    {
        using var rig = Stocked(1);
        rig.UntilRunning();
        rig.Run.Click(Bar + "ChangeButton");
        rig.UntilShown("SelectBrick/Panel/Layout/Next_5", 5);
        // the piece turns orange and takes the first sample's shape meanwhile (as if changed before)
        rig.Battle.ReplaceCurrent(Enum.GetValues<BrickStruct.Type>().First(t => t != rig.Battle.GetCurrent()!.StructType), BrickStruct.SubBrickType.Orange);
        // Nothing was clicked, so the first slot is still marked, and it now matches the piece in
        // both shape and colour.
        rig.Run.Click("SelectBrick/Panel/ConfirmButton");
        Assert.Contains(BattleRig.Message(11), rig.Toasts);
        // The chooser stays open and the item is kept, so the player can pick another shape.
        Assert.NotNull(rig.Run.TryFind("SelectBrick"));
        Assert.Equal(1, rig.Inventory.GetCount((int)GameItemType.SwitchItem));
    }

    [Fact]
    public void An_advert_holds_the_game_still_and_gives_it_back_running_with_the_earned_unit_shown_at_once()
    {
        // Unlocked but with nothing in stock, the state in which a button offers an advert.
        using var rig = BattleRig.Returning(g => g.RoleData.levelMaxLv = 8);
        rig.UntilRunning();
        Assert.NotNull(rig.Run.TryFind(Bar + "BombButton/AdsButton"));
        Assert.False(rig.Run.Find(Bar + "BombButton/AdsButton").GetComponent<UIGray>() is { Enabled: true });
        // without an advert ready the button turns grey on the next running frame, and back again
        var adverts = (Engine.Platform.Adverts.DesktopAdvertService)rig.Scene.Platform.Adverts;
        adverts.Mode = Engine.Platform.Adverts.AdvertMode.NeverReady;
        // Availability is polled by the running game, so the change needs a frame to show.
        rig.Run.Step();
        Assert.True(rig.Run.Find(Bar + "BombButton/AdsButton").GetComponent<UIGray>() is { Enabled: true });
        adverts.Mode = Engine.Platform.Adverts.AdvertMode.AlwaysReady;
        rig.Run.Step();
        Assert.False(rig.Run.Find(Bar + "BombButton/AdsButton").GetComponent<UIGray>() is { Enabled: true });
        var piece = rig.Battle.GetCurrent()!;
        // Compared after two seconds of advert, in which a running piece would have fallen.
        int row = piece.MinCoordY;
        rig.Run.Click(Bar + "BombButton/AdsButton");
        // the advert says what watching it earns
        rig.Run.Step();
        Assert.Equal(BattleRig.Message(32, Item.GetName(Item.GetTemplate((int)GameItemType.BombItem)!)), rig.Text("AdvertOverlay/Card/Caption"));
        // the advert is the window's own overlay: the piece waits under it, and no pause dialog comes
        rig.Seconds(2);
        Assert.False(rig.Panel.IsGameRunning);
        Assert.Equal(row, piece.MinCoordY);
        Assert.Null(rig.Pause);
        // Waits for the unit itself and not for a fixed time, as the advert has a length of its
        // own; 480 steps is the limit.
        Assert.True(rig.Run.StepUntil(() => rig.Inventory.GetCount((int)GameItemType.BombItem) == 1, 60 * 8));
        // One more frame for the game to run again and the button to show its number.
        rig.Run.Step();
        Assert.Null(rig.Pause);
        Assert.True(rig.Panel.IsGameRunning);
        Assert.Equal("1", rig.Text(Bar + "BombButton/Text"));
        Assert.Null(rig.Run.TryFind(Bar + "BombButton/AdsButton"));
    }

    [Fact]
    public void The_mouse_resting_on_an_item_shows_what_it_does_and_leaving_hides_it()
    {
        using var rig = BattleRig.Returning(g => g.RoleData.levelMaxLv = 8);
        rig.UntilRunning();
        Assert.Null(rig.Run.TryFind("ItemTip"));
        // The tip follows the pointer, so the button's place is worked out in the reference pixels
        // that PointerMove takes.
        var bomb = rig.Run.ReferencePixelOf(rig.Run.Find(Bar + "BombButton"));
        rig.PointerMove(bomb.X, bomb.Y);
        var row = Item.GetTemplate((int)GameItemType.BombItem)!;
        Assert.Equal(Item.GetName(row) + ": " + Item.GetDescription(row), rig.Text("ItemTip/Text"));
        var crush = rig.Run.ReferencePixelOf(rig.Run.Find(Bar + "TimeButton"));
        // Goes straight from one button to the other: the tip must change its text without being
        // hidden first.
        rig.PointerMove(crush.X, crush.Y);
        Assert.StartsWith(Item.GetName(Item.GetTemplate((int)GameItemType.CrushItem)!) + ": ", rig.Text("ItemTip/Text"));
        // A point over the board, away from the item buttons.
        rig.PointerMove(360, 500);
        Assert.Null(rig.Run.TryFind("ItemTip"));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Chinese")]
    public void Every_item_tip_fits_inside_its_box(string lang)
    {
        using var rig = BattleRig.Returning(g => g.RoleData.levelMaxLv = 8, lang: lang);
        rig.UntilRunning();
        // Run in both languages, since the texts differ in length and so does the way their lines
        // break.
        foreach (var button in new[] { "TimeButton", "ChangeButton", "FilledButton", "GravityButton", "BombButton", "VirusButton" })
        {
            var at = rig.Run.ReferencePixelOf(rig.Run.Find(Bar + button));
            rig.PointerMove(at.X, at.Y);
            var tip = rig.Run.Find("ItemTip/Text").GetComponent<Engine.UI.Label>()!;
            var box = tip.Node.Rect!;
            // The lines are measured after wrapping, so a word too long to break shows up as a
            // line wider than the box.
            Assert.All(tip.Lines, line => Assert.True(line.Width <= box.Width, $"{button}: \"{tip.Text}\" is cut off at the sides"));
            // The height of the whole text, which grows with the number of lines.
            Assert.True(tip.PreferredHeight <= box.Height, $"{button}: \"{tip.Text}\" is cut off above and below");
            // Leaves the button so that the next tip is opened afresh.
            rig.PointerMove(360, 500);
        }
    }

    [Theory]
    [InlineData(Engine.Platform.Adverts.AdvertMode.AlwaysSkipped, 31)] // closed early
    [InlineData(Engine.Platform.Adverts.AdvertMode.AlwaysFailed, 28)] // ready, but it did not play
    public void An_advert_that_earns_nothing_says_so_and_the_game_runs_on(Engine.Platform.Adverts.AdvertMode mode, int message)
    {
        using var rig = BattleRig.Returning(g => g.RoleData.levelMaxLv = 8);
        rig.UntilRunning();
        ((Engine.Platform.Adverts.DesktopAdvertService)rig.Scene.Platform.Adverts).Mode = mode;
        rig.Run.Click(Bar + "BombButton/AdsButton");
        // In both modes the advert ends without playing through, so two frames are enough for the
        // toast.
        rig.Run.Step(2);
        Assert.Contains(BattleRig.Message(message), rig.Toasts);
        Assert.Equal(0, rig.Inventory.GetCount((int)GameItemType.BombItem));
        // The hold that came with the advert must be released on these ways out too, or the battle
        // would stand still for good.
        Assert.True(rig.Panel.IsGameRunning);
    }

    [Fact]
    public void An_advert_button_without_an_advert_ready_toasts_28_and_earns_nothing()
    {
        using var rig = BattleRig.Returning(g => g.RoleData.levelMaxLv = 8);
        rig.UntilRunning();
        ((Engine.Platform.Adverts.DesktopAdvertService)rig.Scene.Platform.Adverts).Mode = Engine.Platform.Adverts.AdvertMode.NeverReady;
        // Lets the bar see that no advert is ready before the button is clicked.
        rig.Run.Step();
        rig.Run.Click(Bar + "BombButton/AdsButton");
        Assert.Contains(BattleRig.Message(28), rig.Toasts);
        // Leaves time for a reward that came late to show up in the stock.
        rig.Seconds(6);
        Assert.Equal(0, rig.Inventory.GetCount((int)GameItemType.BombItem));
        // With none in stock the button has no number.
        Assert.Null(rig.Run.TryFind(Bar + "BombButton/Text"));
        // no advert took the screen, so nothing paused the game
        Assert.Null(rig.Pause);
    }
}
