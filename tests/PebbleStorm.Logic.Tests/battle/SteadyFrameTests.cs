using PebbleStorm.Engine.Hosting;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Tests.Battle;

/// <summary>
/// A steady battle frame allocates nothing: frames in which the piece falls on the drop tick, is steered
/// left and right with the keys and a sound effect starts and plays, and whole rounds in which a piece
/// lands, rows are cleared and scored and the rows above close the gap. Each frame's step and draw list
/// are counted together with the thread's allocation counter.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public sealed class SteadyFrameTests
{
    const int Window = 240;

    [Fact]
    public void Frames_of_a_falling_steered_piece_with_a_sound_playing_allocate_nothing()
    {
        using var rig = BattleRig.Returning();
        rig.UntilRunning();
        var builder = new DrawListBuilder();
        var list = new DrawList();
        var piece = rig.Battle.GetCurrent()!;

        // the first frames of the same moves grow what is kept (lists, pools, names) to its steady size
        Play(rig, builder, list, frames: Window);
        Assert.Same(piece, rig.Battle.GetCurrent());

        int startY = piece.CoordY;
        var (allocations, columns, sounding) = Play(rig, builder, list, frames: Window);

        Assert.Same(piece, rig.Battle.GetCurrent());
        Assert.True(piece.CoordY < startY, "the piece never fell a row on the drop tick during the window");
        Assert.True(columns.Count > 1, "the piece was never moved sideways during the window");
        Assert.True(sounding > Window / 8, $"a sound played on only {sounding} of {Window} frames");
        Assert.Null(allocations.Fault());
    }

    /// <summary>
    /// The round of a returning player at level 9 (no level-up, no board event within a few rounds): the
    /// falling piece, turned into a blue O, drops a row on the drop tick and is dropped; it completes the two
    /// bottom rows, which burst and pop their scores, the bricks standing above drop two rows, the score
    /// counts up, "dock" and "clear" play, and the next piece comes in. The first rounds make what a round
    /// keeps (effects, tweens, texts, lists); the rounds after them allocate nothing, frame by frame.
    /// Blue and red bricks only; the rounds below clear gold and time bricks too.
    /// </summary>
    [Fact]
    public void Rounds_that_land_a_piece_clear_rows_and_close_the_gap_allocate_nothing_once_warm()
    {
        // a best score these rounds do not reach, so that the best score's label stays as it is
        using var rig = BattleRig.Returning(g => g.RoleData.BestScore = 1_000_000, startLevel: 9);
        rig.UntilRunning();
        var builder = new DrawListBuilder();
        var list = new DrawList();
        for (int round = 0; round < 2; round++) PlayRound(rig, builder, list);

        for (int round = 0; round < 2; round++)
        {
            var seen = PlayRound(rig, builder, list);
            Assert.True(seen.Fell, "the piece never fell a row on the drop tick");
            Assert.True(seen.Burst, "no cleared brick played its burst");
            Assert.True(seen.Popped, "no score popped over a cleared brick");
            Assert.True(seen.Counted, "the score label never counted");
            Assert.True(seen.Sounding, "no sound played during the round");
            Assert.True(seen.Allocations.Fault() is null, $"round {round + 3}: {seen.Allocations.Fault()}");
        }
        Assert.Equal(9, rig.Panel.Level);
    }

    /// <summary>
    /// The same rounds with two gold (yellow) and two time (green) bricks in a cleared row: copies of them fly
    /// in bursts to the gold and the time display, which count up and pulse as they land. Once the first
    /// rounds have made the copies and their flights, the rounds after them replay those and allocate nothing.
    /// </summary>
    [Fact]
    public void Rounds_that_clear_gold_and_time_bricks_allocate_nothing_once_warm()
    {
        using var rig = BattleRig.Returning(g =>
        {
            g.RoleData.BestScore = 1_000_000;
            g.RoleData.gold = 0;
        }, startLevel: 9);
        rig.UntilRunning();
        var builder = new DrawListBuilder();
        var list = new DrawList();
        // the fourth round still grows something the pick-ups use once (about 1 KB); from the fifth on nothing
        for (int round = 0; round < 4; round++) PlayRound(rig, builder, list, pickUps: true);

        for (int round = 0; round < 2; round++)
        {
            int gold = GlobalData.Instance.RoleData.gold;
            var seen = PlayRound(rig, builder, list, pickUps: true);
            Assert.True(seen.Burst, "no cleared brick played its burst");
            Assert.True(seen.GoldFlew, "no gold copy flew");
            Assert.True(seen.TimeFlew, "no time copy flew");
            Assert.Equal(gold + 2, GlobalData.Instance.RoleData.gold);
            Assert.True(seen.Allocations.Fault() is null, $"round {round + 5}: {seen.Allocations.Fault()}");
        }
    }

    /// <summary>
    /// A fresh battle screen makes its pick-ups' flights over the count-down, from bricks of the pools: the first
    /// round that clears gold and time bricks flies those copies and makes none while the board settles.
    /// </summary>
    [Fact]
    public void The_first_pick_ups_of_a_fresh_battle_screen_fly_copies_made_over_its_count_down()
    {
        using var rig = BattleRig.Returning(g => g.RoleData.gold = 0, startLevel: 9);
        rig.UntilRunning();
        // a flight's copy is a brick's pictures without the brick
        int Copies(string kind) => rig.Scene.AllNodes().Count(n => n.Name.StartsWith(kind, StringComparison.Ordinal) && n.GetComponent<BrickObject>() == null && n.GetComponent<Image>() != null);
        int gold = Copies("BrickYellow"), time = Copies("BrickGreen");
        Assert.True(gold >= 2 && time >= 2, $"the count-down made {gold} gold and {time} time copies");

        var seen = PlayRound(rig, new DrawListBuilder(), new DrawList(), pickUps: true);

        Assert.True(seen.GoldFlew, "no gold copy flew");
        Assert.True(seen.TimeFlew, "no time copy flew");
        Assert.Equal(2, GlobalData.Instance.RoleData.gold);
        Assert.Equal((gold, time), (Copies("BrickYellow"), Copies("BrickGreen")));
    }

    /// <summary>
    /// Blue O pieces dropped side by side into columns 0 to 7 stack up row by row (columns 8 and 9 stay empty, so
    /// no row clears): the board's lists, its node's children and the rows the rules group all fill up as they
    /// go. After the first two pieces, which warm what a landing uses, no landing allocates.
    /// </summary>
    [Fact]
    public void Pieces_stacking_up_on_a_filling_board_allocate_nothing()
    {
        using var rig = BattleRig.Returning(startLevel: 9);
        rig.UntilRunning();
        var builder = new DrawListBuilder();
        var list = new DrawList();
        const int Pieces = 14;
        var allocations = new AllocationTally();
        for (int n = 0; n < Pieces; n++)
        {
            rig.MakeFallingO();
            var piece = rig.Battle.GetCurrent()!;
            int target = 2 * (n % 4);
            int frames = 0;
            while (ReferenceEquals(rig.Battle.GetCurrent(), piece))
            {
                Assert.True(++frames < 300, $"piece {n} did not land");
                int x = rig.FallingColumns[0];
                var key = x > target ? Key.Left : x < target ? Key.Right : Key.Space;
                if (frames % 2 == 0) rig.Run.Host.Enqueue(new ScriptAction(rig.Run.Frame, ScriptActionKind.KeyPress, 0) { Text = KeyNames.ToName(key) });
                var meter = AllocationMeter.Start();
                rig.Run.Host.RunFrame();
                builder.Build(rig.Scene, list);
                long? allocated = meter.Stop();
                if (n >= 2) allocations.Add(allocated, $"piece {n}, frame {frames}");
            }
        }
        Assert.Equal(4 * Pieces, rig.Battle.BrickObjects.Count);
        Assert.Equal(2 * Pieces / 4, (int)rig.Battle.BrickObjects.Max(b => b.Coord.Y));
        Assert.Null(allocations.Fault());
    }

    /// <summary>
    /// The battle screen makes the draw list's room when it opens: a board piled to the top under a falling
    /// piece, its bricks shaking and the displays counting, fits in it, so no battle frame grows the list
    /// (which starts with only the menus' room).
    /// </summary>
    [Fact]
    public void A_board_piled_to_the_top_draws_within_the_room_the_battle_screen_makes()
    {
        using var rig = BattleRig.Returning(startLevel: 9);
        rig.UntilRunning();
        var builder = new DrawListBuilder();
        var list = new DrawList();
        int reserved = rig.Scene.DrawCommandsHint;
        Assert.True(reserved > list.Capacity, $"the battle expects {reserved} commands, no more than a new list holds ({list.Capacity})");

        rig.PileToTheTop();
        int most = 0;
        for (int i = 0; i < 60; i++)
        {
            rig.Run.Host.RunFrame();
            builder.Build(rig.Scene, list);
            most = Math.Max(most, list.Count);
        }
        Assert.True(most > 15 * 9, $"the piled board drew only {most} commands");
        Assert.True(most <= reserved, $"the piled board drew {most} commands, more than the {reserved} the battle screen expects");
        Assert.Equal(reserved, list.Capacity);
    }

    /// <summary>
    /// A game started from the menu at level 1 by a returning player with every item unlocked and announced:
    /// pieces made blue Os over two rows full but for their columns are dropped, each clearing two rows, until
    /// two level-ups have played (level 3, the clock topped up to seconds it never showed). The piece that falls
    /// after them, untouched, once the level-up's banner has gone, allocates nothing frame by frame while the clock
    /// ticks through those seconds, as the falling pieces of level 1 do.
    /// </summary>
    [Fact]
    public void Falling_frames_after_two_level_ups_allocate_nothing()
    {
        using var rig = LevelOneGameOfAReturningPlayer();
        Assert.Equal(1, rig.Panel.Level);
        var builder = new DrawListBuilder();
        var list = new DrawList();
        float startTime = rig.Panel.RestTime;
        for (int pieces = 0; rig.Panel.Level < 3; pieces++)
        {
            Assert.True(pieces < 12, $"two level-ups did not come in {pieces} pieces (level {rig.Panel.Level})");
            rig.TwoRowsForTheFallingO();
            var dropped = rig.Battle.GetCurrent();
            rig.Key(Key.S);
            Assert.True(rig.Run.StepUntil(() => rig.Panel.IsGameRunning && rig.Battle.GetCurrent() is { } next && next != dropped, 600),
                "the next piece never came");
        }
        Assert.True(rig.Panel.RestTime > startTime, "the level-ups added no time to the clock");

        // the level-up's banner and effect play on over the first frames of the new piece; its end is an event
        var counter = rig.Run.Find("BattlePanel/Root/Counter");
        Assert.True(rig.Run.StepUntil(() => !counter.ActiveSelf, 300), "the level-up banner never went");
        var piece = rig.Battle.GetCurrent()!;
        int startY = piece.CoordY;
        var timeLabel = rig.Run.Find("TimeLayout/Text").GetComponent<Label>()!;
        builder.Build(rig.Scene, list);
        var allocations = new AllocationTally();
        bool ticked = false;
        for (int i = 0; i < Window; i++)
        {
            string shownTime = timeLabel.Text;
            var meter = AllocationMeter.Start();
            rig.Run.Host.RunFrame();
            builder.Build(rig.Scene, list);
            allocations.Add(meter.Stop(), $"frame {i}");
            ticked |= !ReferenceEquals(timeLabel.Text, shownTime);
        }
        Assert.Same(piece, rig.Battle.GetCurrent());
        Assert.True(ticked, "the clock never showed a new second");
        Assert.True(piece.CoordY < startY, "the piece never fell a row on the drop tick");
        Assert.Equal(3, rig.Panel.Level);
        Assert.Null(allocations.Fault());
    }

    /// <summary>
    /// The same game's rounds measured through level-ups: each level-up plays its banner ("Level N" in the
    /// player's language), its punches and effects, refreshes the captions and the item bar and tops the clock
    /// up, then clears the board. The level-ups to 2, 3 and 4 make what a level-up keeps (the first of a run
    /// also the order of the items); then every frame of the rounds of levels 4 and 5, the drops, clears and
    /// the level-ups to 5 and 6 included, allocates nothing.
    /// </summary>
    [Fact]
    public void Rounds_through_level_ups_allocate_nothing_once_level_ups_have_played()
    {
        using var rig = LevelOneGameOfAReturningPlayer();
        var builder = new DrawListBuilder();
        var list = new DrawList();
        var allocations = new AllocationTally();
        var banner = rig.Panel.Node.Find("Root/Counter/Number")!.GetComponent<Label>()!;
        var banners = new HashSet<string>();
        for (int pieces = 0; rig.Panel.Level < 6; pieces++)
        {
            Assert.True(pieces < 40, $"five level-ups did not come in {pieces} pieces (level {rig.Panel.Level})");
            bool measured = rig.Panel.Level >= 4;
            rig.TwoRowsForTheFallingO();
            var dropped = rig.Battle.GetCurrent();
            // the drop is measured too: its frame lands the piece, clears the rows and starts the level-up
            rig.Run.Host.Enqueue(new ScriptAction(rig.Run.Frame, ScriptActionKind.KeyPress, 0) { Text = KeyNames.ToName(Key.S) });
            for (int frame = 0; !(rig.Panel.IsGameRunning && rig.Battle.GetCurrent() is { } next && next != dropped); frame++)
            {
                Assert.True(frame < 600, "the next piece never came");
                var meter = AllocationMeter.Start();
                rig.Run.Host.RunFrame();
                builder.Build(rig.Scene, list);
                long? allocated = meter.Stop();
                if (measured) allocations.Add(allocated, $"level {rig.Panel.Level}, piece {pieces}, frame {frame}");
                if (banner.Node.ActiveInHierarchy) banners.Add(banner.Text);
            }
        }
        Assert.Equal(["Level 2", "Level 3", "Level 4", "Level 5", "Level 6"], banners.Where(b => b.StartsWith("Level", StringComparison.Ordinal)).Order());
        Assert.True(allocations.Fault() is null, allocations.Fault());
    }

    /// <summary>A game opened at level 1 by a returning player with every item unlocked and announced, running.</summary>
    static BattleRig LevelOneGameOfAReturningPlayer()
    {
        var rig = BattleRig.Returning(g =>
        {
            g.RoleData.levelMaxLv = 20;
            g.RoleData.BestScore = 1_000_000;
            g.InventoryData.itemUnlockList.AddRange(Enum.GetValues<GameItemType>().Select(t => (int)t));
        }, seed: 11);
        rig.UntilRunning();
        return rig;
    }

    /// <summary>What a round showed and allocated.</summary>
    sealed record Round(bool Fell, bool Burst, bool Popped, bool Counted, bool Sounding, bool GoldFlew, bool TimeFlew, AllocationTally Allocations);

    /// <summary>One round; with <paramref name="pickUps"/> the lower cleared row holds two gold and two time bricks.</summary>
    static Round PlayRound(BattleRig rig, DrawListBuilder builder, DrawList list, bool pickUps = false)
    {
        // the board as the round finds it: the two bottom rows full but for the O's columns, and a pair of
        // red bricks on row 2 that stand on them and drop to row 0 when they clear
        rig.MakeFallingO();
        var piece = rig.Battle.GetCurrent()!;
        var columns = rig.FallingColumns;
        var above = new[] { 0, 9 };
        var taken = rig.Battle.BrickObjects.Select(b => (b.Coord.X, b.Coord.Y)).ToHashSet();
        string Row(int y, Func<int, bool> wanted) =>
            new(Enumerable.Range(0, 10).Select(x => wanted(x) && !taken.Contains((x, y)) ? 'B' : '.').ToArray());
        string[] rows = [Row(2, x => above.Contains(x)).Replace('B', 'R'), Row(1, x => !columns.Contains(x)), Row(0, x => !columns.Contains(x))];
        if (pickUps) rows[2] = WithPickUps(rows[2]);
        rig.Place(rows);
        var standing = rig.Battle.BrickObjects.Where(b => b.Coord.Y == 2).ToList();
        Assert.Equal(2, standing.Count);
        var cleared = rig.Battle.BrickObjects.Where(b => b.Coord.Y < 2).Concat(piece.BrickObjs.OfType<BrickObject>()).ToList();
        Assert.Equal(20, cleared.Count);
        float score = rig.Battle.GetScore();
        var scoreCount = rig.Run.Find("Score").GetComponent<NumbersScrollEffect>()!;
        var panel = rig.Panel.Node;
        bool Flying(string kind) => panel.Children.Any(c => c.ActiveSelf && c.Name.StartsWith(kind, StringComparison.Ordinal) && c.GetComponent<BrickObject>() == null);

        var allocations = new AllocationTally();
        bool fell = false, burst = false, popped = false, counted = false, sounding = false, goldFlew = false, timeFlew = false;
        int startY = piece.CoordY;
        for (int i = 0; i < 240; i++)
        {
            // a row down on the drop tick, then the drop
            if (!fell && piece.CoordY < startY)
            {
                fell = true;
                rig.Run.Host.Enqueue(new ScriptAction(rig.Run.Frame, ScriptActionKind.KeyPress, 0) { Text = KeyNames.ToName(Key.S) });
            }
            var meter = AllocationMeter.Start();
            rig.Run.Host.RunFrame();
            builder.Build(rig.Scene, list);
            // the counting score, a landed pick-up's gold count and the clock write their numbers into their
            // labels' own characters: a round makes no text either
            allocations.Add(meter.Stop(), $"frame {i}");
            burst |= cleared.Any(b => b.DestroyEffect is { IsPlaying: true });
            popped |= cleared.Any(b => b.ScoreLabel is { Node.ActiveInHierarchy: true });
            counted |= scoreCount.IsCounting;
            sounding |= AudioPlayer.Instance.LastEffectSource != null;
            goldFlew |= Flying("BrickYellow");
            timeFlew |= Flying("BrickGreen");
        }
        Assert.NotSame(piece, rig.Battle.GetCurrent());
        Assert.True(rig.Battle.GetScore() > score, "the round scored nothing");
        Assert.All(standing, b => Assert.Equal(0, b.Coord.Y));
        Assert.False(scoreCount.IsCounting);
        return new Round(fell, burst, popped, counted, sounding, goldFlew, timeFlew, allocations);
    }

    /// <summary>The row with its first two bricks gold and the next two time.</summary>
    static string WithPickUps(string row)
    {
        var cells = row.ToCharArray();
        int n = 0;
        for (int x = 0; x < cells.Length && n < 4; x++)
            if (cells[x] == 'B') cells[x] = n++ < 2 ? 'Y' : 'G';
        return new string(cells);
    }

    /// <summary>
    /// Runs the frames, pressing Left or Right every 20th frame and starting a sound every 60th; returns the
    /// frames' allocations, the columns the piece was seen in and the number of frames with a sound playing.
    /// </summary>
    static (AllocationTally Allocations, HashSet<int> Columns, int Sounding) Play(BattleRig rig, DrawListBuilder builder, DrawList list, int frames)
    {
        var allocations = new AllocationTally();
        var columns = new HashSet<int>();
        int sounding = 0;
        var piece = rig.Battle.GetCurrent()!;
        for (int i = 0; i < frames; i++)
        {
            if (i % 20 == 0)
                rig.Run.Host.Enqueue(new ScriptAction(rig.Run.Frame, ScriptActionKind.KeyPress, 0) { Text = KeyNames.ToName(i / 20 % 2 == 0 ? Key.Left : Key.Right) });
            columns.Add(piece.CoordX);
            var meter = AllocationMeter.Start();
            if (i % 60 == 10) AudioPlayer.Instance.PlayEffect("dock");
            rig.Run.Host.RunFrame();
            builder.Build(rig.Scene, list);
            allocations.Add(meter.Stop(), $"frame {i}");
            if (AudioPlayer.Instance.LastEffectSource != null) sounding++;
        }
        return (allocations, columns, sounding);
    }
}
