using System.Diagnostics;
using System.Numerics;
using PebbleStorm.Engine.Hosting;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Rules;
using PebbleStorm.Logic.Shell;
using PebbleStorm.TestKit;

namespace PebbleStorm.Bench;

/// <summary>
/// Frame costs of the real game, headless on the game's own loop: one frame is the host's frame (input,
/// one scene step) plus building the draw list the window would draw. Measured over a window of frames at
/// the main menu and in a battle with a player steering and dropping pieces (pieces falling on the drop
/// tick, landing, rows settling, sounds and effects playing), after a warm-up in which the runtime has
/// optimised the code the frames run. The battle is a returning player's, so no tutorial stands in the way.
/// </summary>
public static class FrameBench
{
    public const int Window = 600;
    const int Warmup = 300;
    const int WarmupLandings = 200;

    /// <summary>A window's frame times, and the bytes of each frame that no collection crossed (null for the others).</summary>
    public sealed record Figures(double[] Milliseconds, long?[] Bytes, string Ending, int RowsCleared)
    {
        public double Median => Percentile(0.5);
        public double P99 => Percentile(0.99);
        public double BytesPerFrame => Measured.DefaultIfEmpty().Average();
        public long MaxBytes => Measured.DefaultIfEmpty().Max();
        public int MeasuredFrames => Measured.Count();
        IEnumerable<long> Measured => Bytes.OfType<long>();

        double Percentile(double q)
        {
            var sorted = Milliseconds.Order().ToArray();
            return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        }
    }

    public static (Figures Menu, Figures Battle) Run(string work)
    {
        string data = Path.Combine(work, "frames-data");
        WriteReturningPlayer(data);
        using var run = GameRun.Start(seed: 11, lang: "English", dataDir: data);
        var builder = new DrawListBuilder();
        var list = new DrawList();

        run.Step(120);
        var menu = Measure(run, builder, list, playing: false);

        run.Click("Content/StartButton");
        run.Step(200); // the count-down
        WarmUp(run);
        var battle = Measure(run, builder, list, playing: true);
        return (menu, battle);
    }

    static Figures Measure(GameRun run, DrawListBuilder builder, DrawList list, bool playing)
    {
        var ms = new double[Window];
        var bytes = new long?[Window];
        var clock = new Stopwatch();
        // rows cleared in the window: a landing's count of full rows, read as it turns from the last landing's 0
        int rows = 0, lastClear = 0;
        for (int i = -Warmup; i < Window; i++)
        {
            // a steady frame is one of optimised code: the runtime first runs a method unoptimised, starts
            // counting its calls only after a quiet spell without new methods, and recompiles the busy ones
            // in the background; two pauses in the warm-up give it the quiet spell and the time to finish
            if (i == -Warmup / 2 || i == 0) Thread.Sleep(1000);
            if (playing) Steer(run, i);
            var meter = AllocationMeter.Start();
            clock.Restart();
            run.Host.RunFrame();
            builder.Build(run.Scene, list);
            clock.Stop();
            long? allocated = meter.Stop();
            if (i < 0) continue;
            if (playing)
            {
                int clear = BattleManager.Instance.GetLastClearLine();
                if (lastClear == 0) rows += clear;
                lastClear = clear;
            }
            ms[i] = clock.Elapsed.TotalMilliseconds;
            bytes[i] = allocated;
        }
        string ending = run.TryFind("FailurePanel") != null ? "the board filled up during the window" : "";
        return new Figures(ms, bytes, ending, rows);
    }

    /// <summary>
    /// Games played only to warm up the code of the window's play: the same player (<see cref="Steer"/>) for
    /// <see cref="WarmupLandings"/> pieces, with their row clears and level-ups, a new game (the failure dialog's
    /// Retry) whenever one is lost; then the window's game is opened afresh at level 1, as the menu opens it.
    /// The window lands a piece once a second, ten in all, and the runtime optimises a method only after
    /// about sixty calls (thirty counted once a spell without new methods has passed, thirty more profiled),
    /// so without these games the landings, clears and level-ups of the window ran unoptimised code.
    /// </summary>
    static void WarmUp(GameRun run)
    {
        for (int frame = 0; frame < WarmupLandings * 60; frame++)
        {
            if (run.TryFind("FailurePanel") != null)
            {
                run.Click("FailurePanel/Root/Panel/RetryButton");
                run.Step(200); // the count-down of the new game
            }
            Steer(run, frame - Warmup);
            run.Step();
        }
        UIManager.Instance.Close<BattlePanel>();
        UIManager.Instance.Open<BattlePanel>(1);
        run.Step(200); // the count-down
    }

    // where the pieces go, in columns from where they come in: spread over the board, so the stacks grow
    static readonly int[] s_Offsets = { -4, 3, -2, 1, 4, -3, 0, 2, -1 };

    /// <summary>
    /// A player: every 60 frames a piece is dropped hard. An even piece is first moved to the next column of
    /// <see cref="s_Offsets"/>; an odd one comes down where it is, made an O (as the change item makes it) over
    /// two rows laid out full but for its columns, so that its landing clears them.
    /// </summary>
    static void Steer(GameRun run, int i)
    {
        int piece = (i + Warmup) / 60, phase = (i + Warmup) % 60;
        bool clearing = piece % 2 == 1;
        int offset = clearing ? 0 : s_Offsets[piece / 2 % s_Offsets.Length];
        string? key = null;
        if (clearing && phase == 2) LayRowsUnderTheFallingO();
        else if (phase >= 4 && phase % 2 == 0 && (phase - 4) / 2 < Math.Abs(offset)) key = offset < 0 ? "A" : "D";
        else if (phase == 40) key = "Space";
        if (key != null) run.Host.Enqueue(new ScriptAction(run.Frame, ScriptActionKind.KeyPress, 0) { Text = key });
    }

    /// <summary>Two rows of blue bricks where the falling O will come to rest, in every cell of them but the O's columns that is free.</summary>
    static void LayRowsUnderTheFallingO()
    {
        var battle = BattleManager.Instance;
        if (battle.GetCurrent() == null || battle.Matrix is not { } matrix) return;
        battle.ReplaceCurrent(BrickStruct.Type.Type3, BrickStruct.SubBrickType.Blue);
        var columns = battle.GetCurrent()!.BrickObjs.OfType<BrickObject>().Select(b => (int)b.Coord.X).ToHashSet();
        var taken = battle.BrickObjects.Select(b => ((int)b.Coord.X, (int)b.Coord.Y)).ToHashSet();
        int floor = battle.BrickObjects.Where(b => columns.Contains((int)b.Coord.X)).Select(b => (int)b.Coord.Y + 1).DefaultIfEmpty(0).Max();
        for (int y = floor; y < floor + 2; y++)
            for (int x = 0; x < 10; x++)
            {
                if (columns.Contains(x) || taken.Contains((x, y))) continue;
                if (battle.CreateCoordBrick(BrickObject.Type.BrickBlue, new Vector2(x, y)) is { } brick) brick.Node.LocalPosition = matrix.Get(x, y);
            }
        battle.UpdateMirror();
    }

    /// <summary>A returning player's records: the tutorial done, every item unlocked (so no level-up stops the game with a new item).</summary>
    static void WriteReturningPlayer(string dataDir)
    {
        var gm = Path.Combine(dataDir, "GM");
        Directory.CreateDirectory(gm);
        File.WriteAllText(Path.Combine(gm, "RoleData"),
            "{\"BestScore\":1200,\"haveGuide\":true,\"newScore\":false,\"healthCounter\":0,\"gold\":150,\"levelMaxLv\":20,\"isNewData\":false}");
        File.WriteAllText(Path.Combine(gm, "InventoryData"),
            "{\"m_Items\":[{\"id\":1,\"tid\":3010010,\"num\":2}],\"itemUnlockList\":[3010009,3010010,3010007,3010008,3010005,3010006],\"isNewData\":false}");
    }
}
