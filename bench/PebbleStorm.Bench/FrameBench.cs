using System.Diagnostics;
using PebbleStorm.Engine.Hosting;
using PebbleStorm.Engine.Rendering;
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
    public sealed record Figures(double[] Milliseconds, long?[] Bytes, string Ending)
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
        WarmUpLandings(run);
        var battle = Measure(run, builder, list, playing: true);
        return (menu, battle);
    }

    static Figures Measure(GameRun run, DrawListBuilder builder, DrawList list, bool playing)
    {
        var ms = new double[Window];
        var bytes = new long?[Window];
        var clock = new Stopwatch();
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
            ms[i] = clock.Elapsed.TotalMilliseconds;
            bytes[i] = allocated;
        }
        string ending = run.TryFind("FailurePanel") != null ? "the board filled up during the window" : "";
        return new Figures(ms, bytes, ending);
    }

    /// <summary>
    /// Games played only to warm up the code of a landing: each piece dropped hard as it comes in, a new game
    /// (the failure dialog's Retry) whenever the board is full, until <see cref="WarmupLandings"/> pieces have
    /// landed; then the new game of the window starts. The window lands a piece once a second, ten in all,
    /// and the runtime optimises a method only after about sixty calls (thirty counted once a spell
    /// without new methods has passed, thirty more profiled), so without these games the landing frames ran
    /// unoptimised code throughout the window (a hundred landings still left some of it half-way).
    /// </summary>
    static void WarmUpLandings(GameRun run)
    {
        int landed = 0;
        while (true)
        {
            if (run.TryFind("FailurePanel") != null)
            {
                run.Click("FailurePanel/Root/Panel/RetryButton");
                run.Step(200); // the count-down of the new game
                if (landed >= WarmupLandings) return;
                continue;
            }
            run.Host.Enqueue(new ScriptAction(run.Frame, ScriptActionKind.KeyPress, 0) { Text = "Space" });
            run.Step(12);
            landed++;
        }
    }

    // where the pieces go, in columns from where they come in: spread over the board, so rows fill and settle
    static readonly int[] s_Offsets = { -4, 3, -2, 1, 4, -3, 0, 2, -1 };

    /// <summary>A player: every 60 frames a piece is moved to the next column of <see cref="s_Offsets"/> and dropped hard.</summary>
    static void Steer(GameRun run, int i)
    {
        int piece = (i + Warmup) / 60, phase = (i + Warmup) % 60;
        int offset = s_Offsets[piece % s_Offsets.Length];
        string? key = null;
        if (phase >= 4 && phase % 2 == 0 && (phase - 4) / 2 < Math.Abs(offset)) key = offset < 0 ? "A" : "D";
        else if (phase == 40) key = "Space";
        if (key != null) run.Host.Enqueue(new ScriptAction(run.Frame, ScriptActionKind.KeyPress, 0) { Text = key });
    }

    /// <summary>A returning player's records: the tutorial done, the first items unlocked.</summary>
    static void WriteReturningPlayer(string dataDir)
    {
        var gm = Path.Combine(dataDir, "GM");
        Directory.CreateDirectory(gm);
        File.WriteAllText(Path.Combine(gm, "RoleData"),
            "{\"BestScore\":1200,\"haveGuide\":true,\"newScore\":false,\"healthCounter\":0,\"gold\":150,\"levelMaxLv\":4,\"isNewData\":false}");
        File.WriteAllText(Path.Combine(gm, "InventoryData"),
            "{\"m_Items\":[{\"id\":1,\"tid\":3010010,\"num\":2}],\"itemUnlockList\":[3010009,3010010,3010007],\"isNewData\":false}");
    }
}
