/*
 * Plays whole settlements through the engine and its scene, checking what happens at once against
 * what waits for an effect. A test fills a Board, usually drops a piece, and calls Settle, whose
 * result counts the callbacks in Calls and gives their time in At. Score, sounds and announcements
 * are checked straight after Settle, or after Run has let the time pass that closing the rows
 * needs. Bricks leave the engine's list as they are cleared, so tests that need them later take
 * references first.
 */
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Rules;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Tests.Rules;

public class SettleRoundTests
{
    /// <summary>
    /// The length of one step and the unit of tolerance: a callback falls on a step, so its time is
    /// accepted from one frame early to two frames late.
    /// </summary>
    const float Frame = Board.Dt;

    /// <summary>Drops a lying blue I into columns 6..9 onto whatever is below.</summary>
    static void DropIRight(Board board, BrickStruct.SubBrickType colour = BrickStruct.SubBrickType.Blue)
    {
        // The piece comes in over columns 4 to 7, so two moves bring it to the right wall.
        // FastDown only lowers it; the lock and the clearing come with the Settle that follows.
        board.Spawn(BrickStruct.Type.Type7, colour);
        board.Engine.MoveRight();
        board.Engine.MoveRight();
        board.Engine.FastDown();
    }

    [Fact]
    public void A_lock_that_fills_a_row_scores_it_destroys_it_and_lowers_the_rows_above_after_the_effect()
    {
        var board = new Board(3, folders: SoundLog.Folders());
        var sounds = SoundLog.Attach(board);
        board.Place(
            "R.........",
            "BBBBBB....");
        DropIRight(board);
        // Taken before Settle, while the placed bricks of the row are still in the engine's list.
        var row = board.Engine.BrickObjects.Where(b => b.Coord.Y == 0).ToList();

        var done = board.Settle();

        // Ten blue bricks at 4 points each. Score, row count, sound and the hiding of the bricks
        // are all done before any time has run.
        Assert.Equal(40, board.Engine.GetScore());
        Assert.Equal(1, board.Engine.GetHadClearLine());
        Assert.Equal(1, board.Engine.GetLastClearLine());
        Assert.Equal(new[] { "clear1" }, sounds.Played);
        Assert.All(row, b => Assert.False(b.Node.ActiveSelf));
        Assert.Equal(0, done.Calls);
        Assert.Equal(new[] { "R.........", ".........." }, board.Rows(2));   // not closed yet

        board.Run(0.8f + 2 * Frame);

        Assert.Equal(1, done.Calls);
        Assert.InRange(done.At, 0.8f - Frame, 0.8f + 2 * Frame);
        Assert.Equal(new[] { "..........", "R........." }, board.Rows(2));
        // The red brick must have come down in all three places that hold its position: the node
        // on screen, the drawn rows and the occupied cells.
        Assert.Equal(board.Matrix.Get(0, 0), board.Engine.BrickObjects.Single().Node.LocalPosition);
        Assert.Equal(new[] { new Vector2(0, 0) }, board.Engine.PlacedCoords);
    }

    [Fact]
    public void A_lock_that_completes_no_row_calls_back_at_once_without_a_sound()
    {
        var board = new Board(3, folders: SoundLog.Folders());
        var sounds = SoundLog.Attach(board);
        board.Place("BBB.......");
        board.Spawn(BrickStruct.Type.Type3);
        board.Engine.FastDown();

        var done = board.Settle();

        Assert.Equal(1, done.Calls);
        Assert.Empty(sounds.Played);
        Assert.Equal(0, board.Engine.GetScore());
        Assert.Equal(new[] { "....BB....", "BBB.BB...." }, board.Rows(2));
        Assert.Null(board.Engine.GetCurrent());
        Assert.Null(board.Engine.GetMirror());
        // A second of further time shows that no late callback follows the immediate one.
        board.Run(1);
        Assert.Equal(1, done.Calls);
    }

    [Fact]
    public void An_empty_board_settles_to_nothing_at_once()
    {
        var board = new Board();
        var done = board.Settle();
        Assert.Equal(1, done.Calls);
        Assert.Empty(board.Engine.BrickObjects);
    }

    [Fact]
    public void Gray_growth_can_complete_more_than_four_rows_which_all_count_and_sound_as_four()
    {
        var board = new Board(5, folders: SoundLog.Folders());
        var sounds = SoundLog.Attach(board);
        board.Place(
            "BBBBBBBBA.",
            "BBBBBBBBA.",
            "BBBBBBBBA.",
            "BBBBBBBBA.",
            "BBBBBBBBA.");

        // Each gray brick in column 8 grows into column 9 and completes its row. The topmost also
        // grows up to (8, 5), which is no part of a full row and comes down to row 0 when the five
        // rows close.
        var done = board.Settle();

        Assert.Equal(5, board.Engine.GetHadClearLine());
        Assert.Equal(4, board.Engine.GetLastClearLine());
        Assert.Equal(new[] { "clear4" }, sounds.Played);
        // Five rows with eight blue bricks at 4 points make 160; the gray bricks add nothing.
        Assert.Equal(5 * 8 * 4, board.Engine.GetScore());
        board.Run(0.8f + 2 * Frame);
        Assert.Equal(1, done.Calls);
        Assert.Equal(new[] { "........A." }, board.Rows(1));        // the brick grown above the stack
    }

    [Fact]
    public void The_level_target_scores_the_full_rows_twice_and_carries_no_surplus()
    {
        var board = new Board(1, folders: SoundLog.Folders());
        var sounds = SoundLog.Attach(board);
        board.Place("BBBBBB....");
        DropIRight(board);
        var first = board.Settle();
        board.Run(0.8f + 2 * Frame);
        Assert.Equal(1, first.Calls);
        Assert.Equal(1, board.Engine.GetHadClearLine());

        // The first row has cleared, so these 19 bricks go onto an empty board. The upright piece
        // completes rows 0 and 1 only; its upper two bricks stay in the partial rows 2 and 3.
        board.Place(
            "Y.........",
            "RRRRRRRRR.",
            "RRRRRRRRR.");
        board.Spawn(BrickStruct.Type.Type7, BrickStruct.SubBrickType.Red);
        board.Engine.TurnRight();
        for (int i = 0; i < 5; i++) board.Engine.MoveRight();
        board.Engine.FastDown();                        // upright in column 9, rows 0..3
        // Kept to show by reference that the clear-all brings in a new preview.
        var preview = board.Engine.GetPreview();

        var levelUp = board.Settle();

        // the screen is called back at once: level raised, rows scored, board unchanged
        Assert.Equal(1, levelUp.Calls);
        Assert.Equal(2, board.Engine.GetLevel());
        // Still 1: the two rows that reached the target are scored here but not added to the
        // count.
        Assert.Equal(1, board.Engine.GetHadClearLine());
        // 40 from the first row, then twenty red bricks at 3 points each.
        Assert.Equal(40 + 60, board.Engine.GetScore());
        Assert.Equal(300, board.Engine.GetTimeLimit());
        // The 19 placed bricks and the four of the piece: nothing has been removed yet.
        Assert.Equal(23, board.Engine.BrickObjects.Count);
        Assert.DoesNotContain("clear2", sounds.Played);

        // the screen's level-up: back down one level, then a clear-all
        board.Engine.AccLevel(-1);
        var gold = new List<Node>();
        board.Scene.Messenger.AddListener<List<Node>>(MessengerType.PLAY_GET_GOLD_ANIM, gold.AddRange);
        var clear = board.Settle(clearAll: true);
        board.Run(0.8f + 2 * Frame);

        Assert.Equal(1, clear.Calls);
        Assert.Equal(1, levelUp.Calls);
        Assert.Equal(2, board.Engine.GetLevel());
        Assert.Equal(0, board.Engine.GetHadClearLine());
        Assert.Equal(4, board.Engine.GetClearLineNeed());
        Assert.Equal(60, board.Engine.GetTimeLimit());
        Assert.Equal(0, board.Engine.LevelBuffCounter);
        // 40 for the first row, 60 for the two full rows at the level-up and 60 again at the
        // clear-all. The partial rows add 4 (yellow 1 and red 3) and 3 (one red), 167 in all.
        Assert.Equal(40 + 60 + 60 + 4 + 3, board.Engine.GetScore());
        Assert.Empty(board.Engine.BrickObjects);
        Assert.Empty(board.Engine.PlacedCoords);
        Assert.Single(gold);
        Assert.NotSame(preview, board.Engine.GetPreview());
        // The two rows sound only when the clear-all destroys them, and the upgrade sound comes
        // after that.
        Assert.Equal(new[] { "clear1", "clear2", "upgrade" }, sounds.Played);
        Assert.Equal(2, GlobalData.Instance.RoleData.levelMaxLv);
        Assert.Equal(167, GlobalData.Instance.RoleData.BestScore);
    }

    [Fact]
    public void A_clear_all_of_partial_rows_destroys_and_scores_every_brick_but_counts_no_row()
    {
        var board = new Board(3, folders: SoundLog.Folders());
        var sounds = SoundLog.Attach(board);
        board.Place(
            "G...Y.....",
            "BR........");
        var gold = new List<Node>();
        var time = new List<Node>();
        board.Scene.Messenger.AddListener<List<Node>>(MessengerType.PLAY_GET_GOLD_ANIM, gold.AddRange);
        board.Scene.Messenger.AddListener<List<Node>>(MessengerType.PLAY_GET_TIME_ANIM, time.AddRange);
        // Both bricks are looked up before the clear-all empties the list, so that their nodes can
        // be compared with the announced ones.
        var yellow = board.Engine.BrickObjects.Single(b => b.BrickType == BrickObject.Type.BrickYellow);
        var green = board.Engine.BrickObjects.Single(b => b.BrickType == BrickObject.Type.BrickGreen);

        var done = board.Settle(clearAll: true);
        board.Run(0.8f + 2 * Frame);

        Assert.Equal(1, done.Calls);
        Assert.Empty(board.Engine.BrickObjects);
        // Blue 4, red 3, green 2 and yellow 1: a clear-all pays for single bricks without any row
        // being full.
        Assert.Equal(4 + 3 + 2 + 1, board.Engine.GetScore());
        Assert.Equal(0, board.Engine.GetHadClearLine());
        Assert.Equal(3, board.Engine.GetLevel());
        Assert.Empty(sounds.Played);
        Assert.Equal(new[] { yellow.Node }, gold);
        Assert.Equal(new[] { green.Node }, time);
    }

    [Fact]
    public void Cleared_gold_and_time_bricks_are_announced_with_their_nodes_where_they_stand()
    {
        var board = new Board(3);
        board.Place("YBGBBY....");
        var positions = new List<Vector3>();
        var gold = new List<Node>();
        int timeEvents = 0;
        board.Scene.Messenger.AddListener<List<Node>>(MessengerType.PLAY_GET_GOLD_ANIM, nodes =>
        {
            gold.AddRange(nodes);
            // Read inside the listener, so these are the places at the moment of the announcement,
            // whatever happens to the nodes later.
            positions.AddRange(nodes.Select(n => n.LocalPosition));
        });
        board.Scene.Messenger.AddListener<List<Node>>(MessengerType.PLAY_GET_TIME_ANIM, nodes => timeEvents++);
        var expected = board.Engine.BrickObjects.Where(b => b.BrickType == BrickObject.Type.BrickYellow).ToList();
        DropIRight(board);

        board.Settle();

        Assert.Equal(expected.Select(b => b.Node), gold);
        Assert.Equal(new[] { board.Matrix.Get(0, 0), board.Matrix.Get(5, 0) }, positions);
        Assert.All(expected, b => Assert.False(b.Enabled));
        Assert.Equal(1, timeEvents);

        // With no green brick in the row, the time message must not be sent at all. The listener
        // counts messages, so even one with an empty list would fail the test.
        var board2 = new Board(3);
        board2.Place("YYBBBB....");
        int time2 = 0, gold2 = 0;
        board2.Scene.Messenger.AddListener<List<Node>>(MessengerType.PLAY_GET_GOLD_ANIM, nodes => gold2 += nodes.Count);
        board2.Scene.Messenger.AddListener<List<Node>>(MessengerType.PLAY_GET_TIME_ANIM, nodes => time2++);
        DropIRight(board2);
        board2.Settle();
        Assert.Equal(2, gold2);
        Assert.Equal(0, time2);
    }

    /// <summary>
    /// The rows differ in which brick comes last. Ending on B the wait is 0.8 seconds, although
    /// nine K bricks went before it; ending on K it is 1.3.
    /// </summary>
    [Theory]
    [InlineData("KKKKKKKKKB", 0.8f)]
    [InlineData("BBBBBBBBBK", 1.3f)]
    public void The_continuation_waits_for_the_last_destroyed_brick_only(string row, float seconds)
    {
        var board = new Board(3);
        board.Place(row);

        var done = board.Settle(clearAll: true);
        // Stops three frames short to show that nothing has called back yet; the next four frames
        // go just past the expected time.
        board.Run(seconds - 3 * Frame);
        Assert.Equal(0, done.Calls);
        board.Run(4 * Frame);

        Assert.Equal(1, done.Calls);
        Assert.InRange(done.At, seconds - Frame, seconds + 2 * Frame);
        // K scores nothing, so the first row gives one B at 4 points and the second gives nine,
        // 36.
        Assert.Equal(seconds == 0.8f ? 4 : 36, board.Engine.GetScore());
    }

    /// <summary>
    /// The cases show a row rising at multiples of 15 from level 10 on, and a column leaving at
    /// multiples of 20 from level 20 on. At 60 both would be due and the row goes first. A counter
    /// of 0 starts neither, though it divides by both.
    /// </summary>
    [Theory]
    [InlineData(9, 15, "none")]
    [InlineData(10, 15, "rise")]
    [InlineData(10, 20, "none")]
    [InlineData(10, 30, "rise")]
    [InlineData(20, 20, "column")]
    [InlineData(20, 40, "column")]
    [InlineData(20, 60, "rise")]
    [InlineData(19, 20, "none")]
    [InlineData(25, 0, "none")]
    public void Periodic_board_events_follow_the_level_and_the_pieces_brought_in(int level, int counter, string expected)
    {
        var board = new Board(level);
        board.Place(
            "B.........",
            "BRR.......");
        board.Engine.LevelBuffCounter = counter;

        var done = board.Settle();
        int bricksAtOnce = board.Engine.BrickObjects.Count;
        board.Run(1f);

        Assert.Equal(1, done.Calls);
        int after = board.Engine.BrickObjects.Count;
        switch (expected)
        {
            case "none":
                Assert.Equal(0, done.At);
                Assert.Equal(4, after);
                break;
            case "rise":
                Assert.InRange(done.At, 0.3f - Frame, 0.3f + 2 * Frame);
                Assert.InRange(after - 4, 1, 9);
                // The old bricks must stand one row higher, unchanged. Row 0 is left out because
                // its new bricks are drawn at random.
                Assert.Equal(new[] { "B.........", "BRR......." }, board.Rows(3).Take(2));
                break;
            case "column":
                Assert.InRange(done.At, 0.8f - Frame, 0.8f + 2 * Frame);
                Assert.True(bricksAtOnce < 4);           // the column leaves the board list at once and slides away
                Assert.Equal(bricksAtOnce, after);
                break;
        }
    }

    /// <summary>
    /// Each entry gives the colour, the rows cleared and the board afterwards, top row first. Where
    /// row 0 clears, one of the four piece bricks goes with it and three remain, beside the two
    /// that stood in column 4.
    /// </summary>
    public static TheoryData<BrickStruct.SubBrickType, int, string[]> LockEffects => new()
    {
        // the pink bricks drop into the hole one after another; row 0 fills and clears
        { BrickStruct.SubBrickType.Pink, 1, new[] { ".....P....", "....BP....", "....BP...." } },
        // the white piece hangs over nothing: it moves down one row, and the empty row under it closes
        { BrickStruct.SubBrickType.White, 0, new[] { ".....W....", ".....W....", ".....W....", ".....W....", "....B.....", "....B.....", "BBBBB.BBBB" } },
        // the violet piece is driven down to the floor, five rows, into the hole; row 0 clears
        { BrickStruct.SubBrickType.Violet, 1, new[] { ".....V....", "....BV....", "....BV...." } },
    };

    [Theory]
    [MemberData(nameof(LockEffects))]
    public void A_lock_effect_runs_first_and_the_same_settlement_calls_back_once_at_the_very_end(
        BrickStruct.SubBrickType colour, int rowsCleared, string[] after)
    {
        var board = new Board(3);
        board.Place(
            "....B.....",
            "....B.....",
            "BBBBB.BBBB");
        board.Spawn(BrickStruct.Type.Type7, colour);
        board.Engine.TurnRight();                      // upright in column 5, over the hole of row 0
        board.MovePieceTo(4, 6);                       // hanging in rows 5..8

        var done = board.Settle();
        // Starting the effect must not count as the end of the settlement, so there is no callback
        // yet.
        Assert.Equal(0, done.Calls);
        board.Run(3);

        Assert.Equal(1, done.Calls);
        Assert.Equal(rowsCleared, board.Engine.GetHadClearLine());
        Assert.Equal(after, board.Rows(after.Length));
        Assert.Equal(board.Engine.BrickObjects.Select(b => b.Coord), board.Engine.PlacedCoords);
    }

    [Fact]
    public void A_violet_piece_on_the_floor_starts_no_push()
    {
        var board = new Board(3);
        board.Spawn(BrickStruct.Type.Type3, BrickStruct.SubBrickType.Violet);
        board.Engine.FastDown();
        // The piece already lies in rows 0 and 1 with nowhere to be driven, so the callback comes
        // at once and no time has to run.
        var done = board.Settle();
        Assert.Equal(1, done.Calls);
        Assert.Equal(new[] { "....VV....", "....VV...." }, board.Rows(2));
    }

    [Fact]
    public void Gray_bricks_with_no_free_neighbour_grow_nothing()
    {
        var board = new Board(3);
        board.Place(
            "BBB.......",
            "BAB.......",
            "BBB.......");
        // The gray brick has a brick on all four sides, and no row is full, so the board keeps its
        // nine bricks.
        var done = board.Settle();
        Assert.Equal(1, done.Calls);
        Assert.Equal(9, board.Engine.BrickObjects.Count);
    }

    /// <summary>
    /// A cleared brick the screen shows no node for (one the rules hold alone) plays no burst: the settlement
    /// goes on when the last burst that does play ends, or at once when no cleared brick has a node.
    /// </summary>
    [Theory]
    [InlineData("BBBBBBBBBB", 1)]
    [InlineData("", 0)]
    public void Cleared_bricks_without_a_node_do_not_hold_the_settlement_back(string shownRow, int bursts)
    {
        var board = new Board(3);
        board.Place(shownRow);
        var shown = board.Engine.BrickObjects.ToList();
        // last in board order, so the last brick the clearing removes
        board.Engine.Rules.Board.Add(Board.TypeOf('R'), new Vector2(0, 1));
        // The brick went straight into the rules' board, past the engine, so the occupied cells
        // are worked out anew before settling.
        board.Engine.RecalculatePlacedCoords();

        var done = board.Settle(clearAll: true);

        // With a shown row the callback is still waiting for its burst (0 calls); with only the
        // hidden brick it has already come (1 call).
        Assert.Equal(1 - bursts, done.Calls);
        Assert.All(shown, b => Assert.True(b.DestroyEffect is { IsPlaying: true }, "a shown brick played no burst"));
        board.Run(0.8f + 2 * Frame);
        Assert.Equal(1, done.Calls);
        Assert.Equal(0, board.Engine.Rules.Board.Count);
        Assert.Empty(board.Engine.BrickObjects);
    }
}
