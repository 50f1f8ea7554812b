using System.Diagnostics;
using PebbleStorm.Engine.Platform.Adverts;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Rules;
using PebbleStorm.Logic.Shell;
using PebbleStorm.TestKit;
using Xunit.Abstractions;

namespace PebbleStorm.Reliability.Tests.Soak;

/// <summary>
/// Headless games of random input one after another in one run of the game, on fixed seeds, each from the
/// main menu to the battle screen and back. After every few actions: no error in the log and at most one
/// panel of a kind; after every game: the saved records valid, no brick left outside its pool, as many
/// nodes as after the first game; at the end, memory no larger than after the first games.
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    /// <summary>The panels that may each be open once at most.</summary>
    static readonly string[] s_Panels = ["LoginPanel", "BattlePanel", "FailurePanel", "PausePanel", "GetNewItemPanel", "SettingPanel", "ShopPanel"];

    const int MaxFramesAGame = 6_000;
    const int FirstGames = 3;

    [Fact]
    public void Random_games_keep_one_dialog_of_a_kind_log_no_error_and_leak_nothing()
    {
        int games = Scale.Games;
        var clock = Stopwatch.StartNew();
        using var run = GameRun.Start(seed: 2024);
        Assert.True(run.StepUntil(() => run.TryFind("LoginPanel/Root/Content/StartButton") != null, 600), "no main menu");
        var modes = Enum.GetValues<AdvertMode>();
        int? nodesAfterFirst = null;
        long memoryAfterFirst = 0;
        long frames = 0;
        int logSeen = 0;

        for (int game = 0; game < games; game++)
        {
            ((DesktopAdvertService)run.Scene.Platform.Adverts).Mode = modes[game % modes.Length];
            var player = new RandomPlayer(run, seed: 1000 + game);
            int start = run.Frame;
            bool battleSeen = false;
            while (run.Frame - start < MaxFramesAGame)
            {
                player.Act();
                Assert.False(run.IsFinished, $"game {game}: the game quit after {player.RecentActions}; the log ends:\n" + string.Join("\n", run.Log.TakeLast(15).Select(l => $"{l.Type}: {l.Text}")));
                logSeen = CheckLog(run, logSeen, game, player.LastAction);
                CheckOneOfAKind(run, game, player.LastAction);
                bool battleOpen = UIManager.Instance.Get<BattlePanel>() is { IsDestroyed: false };
                battleSeen |= battleOpen;
                if (battleSeen && !battleOpen && run.TryFind("LoginPanel") != null) break;
            }
            EndGame(run);
            frames += run.Frame - start;
            logSeen = CheckLog(run, logSeen, game, "the end of the game");

            run.Focus(false).Focus(true);
            CheckRecords(run.DataDir, game);
            Assert.Equal(0, BricksOutsideThePool(run));
            int nodes = LiveNodes(run);
            if (game == FirstGames - 1)
            {
                nodesAfterFirst = nodes;
                memoryAfterFirst = Memory();
            }
            else if (nodesAfterFirst is int first)
                Assert.True(nodes <= first, $"game {game}: {nodes} nodes at the main menu, {first} after game {FirstGames - 1}:\n" + NodeSummary(run));
        }
        long growth = games > FirstGames ? Memory() - memoryAfterFirst : 0;
        Scale.Report(output, $"soak: {games} games, {frames} frames, {clock.Elapsed.TotalSeconds:0.0} s, memory growth after game {FirstGames}: {growth / 1024} KiB, crashes 0, hangs 0");
        Assert.True(growth < 48L << 20, $"memory grew by {growth >> 20} MiB after the first games");
    }

    /// <summary>Brings a game that did not end by itself back to the main menu, as the pause dialog's Main Menu does.</summary>
    static void EndGame(GameRun run)
    {
        UIManager.Instance.Close<FailurePanel>();
        UIManager.Instance.Close<PausePanel>();
        UIManager.Instance.Close<GetNewItemPanel>();
        UIManager.Instance.Close<Logic.Menus.SettingPanel>();
        UIManager.Instance.Close<Logic.Menus.ShopPanel>();
        if (UIManager.Instance.Get<BattlePanel>() is { IsDestroyed: false })
        {
            UIManager.Instance.Close<BattlePanel>();
            UIManager.Instance.Open<Logic.Menus.LoginPanel>();
        }
        // what a closed game still had under way has time to reach it, if anything does
        run.Step(240);
    }

    static int CheckLog(GameRun run, int seen, int game, string after)
    {
        var log = run.Log;
        for (int i = seen; i < log.Count; i++)
            if (log[i].Type is LogType.Error or LogType.Exception or LogType.Assert)
                Assert.Fail($"game {game}: {log[i].Type} \"{log[i].Text}\" after {after}");
        return log.Count;
    }

    static void CheckOneOfAKind(GameRun run, int game, string after)
    {
        foreach (var name in s_Panels)
        {
            int open = run.Scene.AllNodes().Count(n => n.Name == name && !n.IsDestroyed && n.ActiveInHierarchy);
            Assert.True(open <= 1, $"game {game}: {open} {name} open after {after}");
        }
    }

    static void CheckRecords(string dataDir, int game)
    {
        foreach (var type in new[] { typeof(RoleData), typeof(InventoryData), typeof(ConfigData) })
        {
            string path = Path.Combine(dataDir, "GM", type.Name);
            var record = (AbstractData)RecordJson.FromJson(File.ReadAllText(path), type);
            var changes = new List<string>();
            record.KeepInRange(RecordLimits.FromCommon(), changes.Add);
            Assert.True(changes.Count == 0, $"game {game}: {type.Name} was saved out of range: {string.Join(", ", changes)}");
        }
    }

    static int BricksOutsideThePool(GameRun run) =>
        run.Scene.AllNodes().Count(n => n.ActiveInHierarchy && n.GetComponent<BrickObject>() != null);

    /// <summary>Every node but the parked bricks of the pools, which may grow to the most a game needed at once.</summary>
    static int LiveNodes(GameRun run)
    {
        var pool = BrickPoolRoot.Instance.Node;
        return run.Scene.AllNodes().Count(n => n != pool && !n.IsDescendantOf(pool));
    }

    static string NodeSummary(GameRun run) => string.Join("\n", run.Scene.AllNodes()
        .GroupBy(n => string.Join("/", n.Path.Split('/').Take(4))).Select(g => $"{g.Count()} {g.Key}"));

    static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
