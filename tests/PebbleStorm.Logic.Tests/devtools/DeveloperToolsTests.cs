/*
 * Checks the developer tools: the capped log list, the frame counter, the panel with its log rows
 * and cheats, and screen capture without a window. Apart from the first test, which feeds a lone
 * GMManager directly, each boots the whole game through DevRun and drives it with keys, clicks and
 * frame steps. A step follows the input because its effects are checked in later frames. Log
 * messages travel from the scene's log to the manager's list, oldest first, and from there to the
 * panel, newest first. Cheats act on the role data, which the shop and the battle then display.
 */
using PebbleStorm.TestKit;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Devtools;
using PebbleStorm.Logic.Rules;
using PebbleStorm.Logic.Shell;
using PebbleStorm.Logic.Tests.Menus;

namespace PebbleStorm.Logic.Tests.Devtools;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. That matters here
/// because DevRun switches the static Config.DevVersion and the tests share singletons such as
/// GMManager.Instance.
/// </summary>
[Collection(DeveloperBuildCollection.Name)]
public class DeveloperToolsTests
{
    [Fact]
    public void The_thousandth_message_pushes_out_the_first_and_the_list_stays_at_999()
    {
        var scene = TestScene.Create();
        var manager = new Node("GMManager", scene).AddComponent<GMManager>();
        for (int i = 1; i <= 999; i++) manager.OnLogReceived($"m{i}", "", LogType.Log);
        // The list is exactly full and has dropped nothing yet, so the next message is the first
        // to push one out.
        Assert.Equal(GMManager.MAX_LOG_LENGTH, manager.GetLogItems().Count);
        Assert.Equal("m1", manager.GetLogItems()[0].condition);

        manager.OnLogReceived("m1000", "at Somewhere()", LogType.Error);
        var items = manager.GetLogItems();
        Assert.Equal(999, items.Count);
        Assert.Equal("m2", items[0].condition);
        var last = items[^1];
        Assert.Equal((LogType.Error, "at Somewhere()"), (last.type, last.stackTrace));
        // The time is set on arrival and cannot be predicted, so the expected record is rebuilt
        // from the item's own logTime.
        Assert.Equal(Log.ConcatMessage("m1000", "at Somewhere()", LogType.Error, last.logTime), last.logMsg);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d \d{3}$", last.logTime);
    }

    [Fact]
    public void A_developer_build_boots_with_the_frame_counter_and_the_tools_that_own_the_log()
    {
        using var dev = DevRun.Boot();
        var main = dev.Scene.Find(FirstScene.MainNodeName)!;
        Assert.NotNull(main.GetComponent<FPSCounter>());
        Assert.Single(dev.Scene.Roots, r => r.Name == nameof(GMManager));
        Assert.True(Log.IsOpen);

        // what the engine logs reaches the file and the manager's list, with the record the file has
        dev.Scene.Log.Warning("a developer's warning");
        dev.Run.Step();
        // Takes the last match, since the list also holds whatever was logged during boot.
        var item = dev.Manager.GetLogItems().Last(i => i.condition == "a developer's warning");
        Assert.StartsWith("[Warning][", item.logMsg);
        Assert.Contains("\n", item.logMsg);
        dev.Run.Focus(gained: false);
        Assert.Contains("[Warning][", File.ReadAllText(Path.Combine(dev.Run.DataDir, Log.FileName)));
        Assert.Contains("a developer's warning", File.ReadAllText(Path.Combine(dev.Run.DataDir, Log.FileName)));
    }

    [Fact]
    public void The_frame_counter_shows_the_rate_of_the_frames_drawn_in_real_time()
    {
        using var dev = DevRun.Boot();
        // Sixty steps of 1/60 s make one full second, enough for a rate of 60 to be measured.
        dev.Run.Step(60);
        var text = dev.Run.Find("Canvas/FPSCounter/Text").GetComponent<Label>()!;
        // the run steps 1/60 s a frame
        Assert.Equal("     fps:60\n\n", text.Text);
        Assert.Equal((20, 1f, 0f, 0f), (text.FontSize, text.Color.R, text.Color.G, text.Color.B));
        Assert.Equal(60, dev.Scene.Find(FirstScene.MainNodeName)!.GetComponent<FPSCounter>()!.FramesPerSec);
    }

    [Fact]
    public void The_newest_message_is_the_first_row_and_a_new_message_takes_its_place()
    {
        using var dev = DevRun.Boot();
        dev.OpenWithKey();
        // Logged after the panel was opened, so the row can only appear if the open list follows
        // new messages.
        dev.Scene.Log.Info("older one");
        dev.Run.Step(2);
        Assert.Contains("older one", dev.RowText(0));

        dev.Scene.Log.Error("the newest one");
        dev.Run.Step(2);
        Assert.StartsWith("[Error][", dev.RowText(0));
        Assert.Contains("the newest one", dev.RowText(0));
        // The panel reverses the stored order: with five messages stored, row 0 shows item 4 and
        // row 1 shows item 3.
        Assert.Contains("older one", dev.RowText(1));
        Assert.Equal(dev.Manager.GetLogItems().Count, dev.OpenPanel!.LogLayout!.ExistingViewItemCount);

        // a message with its stack trace gets a taller row than a one-line message
        var layout = dev.OpenPanel.LogLayout;
        var rows = dev.Run.Find(DevRun.LogContent);
        // The margin of 20 keeps a small layout difference from passing as a row that grew for its
        // stack trace.
        Assert.True(rows.GetChild(0).Rect!.Height > rows.GetChild(1).Rect!.Height + 20,
            $"{rows.GetChild(0).Rect!.Height} vs {rows.GetChild(1).Rect!.Height}");
        Assert.Equal(layout.GetViewItem(0)!.Rect!.Size, rows.GetChild(0).Rect!.Size);
    }

    [Fact]
    public void The_key_or_the_swipe_with_the_panel_open_opens_no_second_panel()
    {
        using var dev = DevRun.Boot();
        dev.ThreeFingerSwipe();
        Assert.Equal(1, dev.OpenPanels);
        Assert.True(dev.Manager.isOpenGMPanel);
        Assert.Equal("Canvas/Hud/GMPanel", dev.OpenPanel!.Node.Path);

        // Both ways of opening are tried against the open panel. OpenPanels counts live GMPanel
        // components in the whole scene, so it would also find a second panel that UIManager does
        // not return.
        dev.ThreeFingerSwipe();
        dev.Run.PressKey(GMManager.OpenKey).Step(2);
        Assert.Equal(1, dev.OpenPanels);

        dev.Run.Click("GMPanel/Root/CloseButton").Step();
        Assert.Equal(0, dev.OpenPanels);
        Assert.False(dev.Manager.isOpenGMPanel);
        // Opening again shows that the guard against a second panel is released by closing and
        // does not block for good.
        dev.OpenWithKey();
        Assert.Equal(1, dev.OpenPanels);
    }

    /// <summary>
    /// Only the leading number counts: "7 and more words" runs cheat 7, and "  6" runs cheat 6
    /// despite the spaces. Text without a number, code 5 and code 99 leave both checked values
    /// alone, so levelMaxLv stays at 1 and no gold is added.
    /// </summary>
    [Theory]
    [InlineData("7 and more words", 99, 0)]
    [InlineData("  6", 1, 1000)]
    [InlineData("letters only", 1, 0)]
    [InlineData("5", 1, 0)]
    [InlineData("99", 1, 0)]
    public void A_typed_code_runs_its_cheat_and_the_field_is_emptied_and_keeps_the_focus(string typed, int levelMaxLv, int goldAdded)
    {
        using var dev = DevRun.Boot();
        int gold = dev.Menu.Role.gold;
        dev.OpenWithKey();
        // The click gives the field the focus it needs to receive the text, and Enter submits it.
        dev.Run.Click("GMPanel/Root/InputField").Type(typed).PressKey(Key.Enter).Step();
        Assert.Equal(levelMaxLv, dev.Menu.Role.levelMaxLv);
        Assert.Equal(gold + goldAdded, dev.Menu.Role.gold);
        var field = dev.OpenPanel!.CodeField!;
        Assert.Equal("", field.Text);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void The_cheat_list_names_every_code_of_the_table_and_cheat_6_adds_gold_the_shop_then_shows()
    {
        using var dev = DevRun.Boot();
        // A fixed start makes the later amounts exact: 250 plus the 1000 of cheat 6 is 1250.
        dev.Menu.Role.gold = 250;
        dev.OpenWithKey();
        var labels = Enumerable.Range(0, 3).Select(i => dev.Run.LabelText($"{DevRun.CheatContent}/LayoutItem_{i}/Item/Text")).ToList();
        // Comparing the first two characters works because the codes have one digit each. Rows
        // follow the table's order, so LayoutItem_0, 1 and 2 are cheats 5, 6 and 7, which the
        // clicks in other tests rely on.
        Assert.Equal(new[] { "5:", "6:", "7:" }, labels.Select(l => l[..2]));
        Assert.Equal("6:" + Data.CheatCode.GetTemplate(6)!.desc, labels[1]);

        dev.Run.Click($"{DevRun.CheatContent}/LayoutItem_1/Item").Step();
        Assert.Equal(1250, dev.Menu.Role.gold);
        dev.ClickBackdrop();
        Assert.Equal(0, dev.OpenPanels);
        dev.Menu.OpenShop();
        dev.Run.Step();
        Assert.Equal("1250", dev.Run.LabelText("ShopPanel/Root/GoldLayout/Text"));
    }

    [Fact]
    public void Cheat_7_unlocks_every_item_of_the_battle_bar()
    {
        using var dev = DevRun.Boot();
        // With the guide marked as done, the start button leads into a normal game and not the
        // tutorial.
        dev.Menu.Role.haveGuide = true;
        dev.OpenWithKey();
        dev.Run.Click($"{DevRun.CheatContent}/LayoutItem_2/Item").Step();
        Assert.Equal(99, dev.Menu.Role.levelMaxLv);
        // The backdrop is a full-screen close button, so the panel has to go before StartButton
        // can be clicked.
        dev.ClickBackdrop();
        dev.Run.Click("LoginPanel/Root/Content/StartButton");
        // Waits at most 300 frames, five seconds of game time, for the item bar to be built.
        Assert.True(dev.Run.StepUntil(() => dev.Run.TryFind("ItemScrollView/Viewport/Content/BombButton") != null, 300));
        dev.Run.Step(2);
        var bar = dev.Run.Find("ItemScrollView/Viewport/Content");
        Assert.Equal(6, bar.Children.Count(c => c.Name.EndsWith("Button")));
        // A button without a Lock child counts as unlocked, as does one whose Lock is inactive.
        Assert.All(bar.Children, button => Assert.False(button.Find("Lock")?.ActiveInHierarchy ?? false, $"{button.Name} is still locked"));
    }

    [Fact]
    public void Cheats_clicked_over_a_battle_show_at_once_in_its_gold_and_its_item_bar()
    {
        using var dev = DevRun.Boot();
        dev.StartBattle();
        int gold = dev.Menu.Role.gold;
        var bar = dev.Run.Find("ItemScrollView/Viewport/Content");
        static bool Locked(Node button) => button.Find("Lock")?.ActiveInHierarchy ?? false;
        // Something must be locked beforehand, or the final check would pass without the cheat
        // doing anything.
        Assert.Contains(bar.Children, Locked);

        dev.OpenWithKey();
        // Cheat 6 for the gold, then cheat 7 for the items; the battle stays open beneath the
        // panel, so its displays must refresh by themselves.
        dev.Run.Click($"{DevRun.CheatContent}/LayoutItem_1/Item").Step();
        dev.Run.Click($"{DevRun.CheatContent}/LayoutItem_2/Item").Step();

        Assert.Equal((gold + 1000).ToString(System.Globalization.CultureInfo.InvariantCulture), dev.Run.LabelText("BattlePanel/Root/GoldLayout/Text"));
        Assert.DoesNotContain(bar.Children, Locked);
    }

    [Fact]
    public void Keys_typed_into_the_code_field_over_a_battle_do_not_reach_the_piece_and_do_once_the_panel_is_closed()
    {
        using var dev = DevRun.Boot();
        dev.StartBattle();
        // Kept to prove later that the same piece is still falling; comparing the column of a
        // different piece would mean nothing.
        var piece = BattleManager.Instance.GetCurrent()!;
        int column = piece.CoordX;

        dev.OpenWithKey();
        dev.Run.Click("GMPanel/Root/InputField").Step();
        // a key typed in a window is both a key press and a character
        foreach (var (key, text) in new[] { (Key.A, "a"), (Key.D, "d"), (Key.A, "a"), (Key.S, "s") })
            dev.Run.PressKey(key).Type(text).Step(2);
        Assert.Equal("adas", dev.OpenPanel!.CodeField!.Text);
        Assert.Same(piece, BattleManager.Instance.GetCurrent());
        // A moves the piece one column left, as the end of the test shows, and is typed twice
        // against a single D, so leaked keys would not cancel out.
        Assert.Equal(column, piece.CoordX);

        dev.ClickBackdrop();
        Assert.Equal(0, dev.OpenPanels);
        dev.Run.PressKey(Key.A).Step();
        Assert.Equal(column - 1, piece.CoordX);
    }

    [Fact]
    public void A_full_log_of_long_messages_makes_views_only_for_the_rows_on_screen()
    {
        using var dev = DevRun.Boot();
        string trace = string.Join("\n", Enumerable.Range(0, 12).Select(i => $"   at PebbleStorm.Somewhere.Method{i}(Int32 value) in /src/File{i}.cs:line {i * 10}"));
        // More than the list holds: of 1200 messages the last 999 remain, numbers 201 to 1199 if
        // nothing else is logged. The long text and the 12-line trace make every row tall.
        for (int i = 0; i < 1200; i++) dev.Scene.Log.Write($"message {i} " + new string('x', 150), LogType.Error, trace);
        dev.Run.Step();
        var panel = dev.OpenWithKey();
        // The layout knows all 999 rows, while ViewCount below counts only the views really made.
        Assert.Equal(999, panel.LogLayout!.ExistingViewItemCount);
        Assert.Contains("message 1199", dev.RowText(0));
        // the first pass sees every row at the template's height: at most that many rows fit in the viewport
        var viewport = dev.Run.Find("GMPanel/Root/Scroll View/Viewport").Rect!.Height;
        // Rounds up for a row that is partly visible and adds one to spare. With a viewport of
        // 500, rows of 100 and a spacing of 10, 500 / 110 rounds up to 5 and the limit is 6.
        int screenful = (int)MathF.Ceiling(viewport / (panel.LogLayout.prefabSize.Y + panel.LogLayout.Spacing)) + 1;
        Assert.InRange(panel.LogLayout.ViewCount, 1, screenful);

        var scroll = dev.Run.Find("GMPanel/Root/Scroll View").GetComponent<ScrollRect>()!;
        // Position 0 is the bottom. Rows turn out taller than the template once they are built,
        // which moves the bottom, so one jump may fall short and the scroll is repeated.
        for (int i = 0; i < 3; i++)
        {
            scroll.VerticalNormalizedPosition = 0;
            dev.Run.Step(2);
        }
        Assert.Contains(panel.LogLayout.GetVisibleViewItemsIdx(), i => i > 900);
        // The limit still holds after the scrolling, so views for rows that left the screen do not
        // pile up.
        Assert.InRange(panel.LogLayout.ViewCount, 1, screenful);
    }

    [Fact]
    public void A_capture_in_a_headless_run_writes_nothing_and_says_why()
    {
        using var dev = DevRun.Boot();
        string path = Path.Combine(dev.Run.DataDir, "capture.png");
        // The rectangle itself is valid, which leaves the missing window as the reason for null.
        Assert.Null(ScreenShotUtils.CaptureScreenRect(new PebbleStorm.Engine.Graphics.ScreenRect(0, 0, 100, 100), path));
        Assert.False(File.Exists(path));
        Assert.Contains(dev.Run.Log, l => l.Type == LogType.Warning && l.Text.Contains("headless") && l.Text.Contains(path));
    }
}
