using System.Diagnostics;
using System.Globalization;
using PebbleStorm.Logic.Tests.Rules;

namespace PebbleStorm.Bench;

/// <summary>
/// The rules soak as a long run: a bot plays the rules model alone — no scene, no frames — with random moves,
/// turns, drops and items on fixed seeds, checking every rule of the board after each settlement, and prints
/// the pieces per second reached. The game runs the same rules code, with its animations between the steps.
/// dotnet run -c Release --project bench/PebbleStorm.Bench -- rules-soak [pieces] [seed]
/// </summary>
public static class RulesSoak
{
    public static readonly int[] DefaultSeeds = { 20240611, 7, 99 };
    // pieces each bot plays first, so that the run measures warm code with its lists grown
    const int WarmUpPieces = 20_000;

    public static int Run(string[] args)
    {
        int pieces = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1_000_000;
        int[] seeds = args.Length > 2 ? new[] { int.Parse(args[2], CultureInfo.InvariantCulture) } : DefaultSeeds;
        var (bots, seconds) = Play(pieces, seeds);
        for (int i = 0; i < bots.Count; i++)
        {
            var bot = bots[i];
            Console.WriteLine($"seed {seeds[i]}: {bot.Pieces} pieces ({WarmUpPieces} of them to warm up), {bot.Settlements} settlements, " +
                              $"{bot.RowsCleared} rows, {bot.ItemsUsed} items, {bot.LevelUps} level-ups, {bot.RisingRows} rising rows, " +
                              $"{bot.ColumnsOut} columns out, {bot.Losses} losses");
        }
        Console.WriteLine($"every rule held; {seconds:0.00} s for {pieces} pieces, {pieces / seconds:0} pieces per second");
        return 0;
    }

    /// <summary>
    /// Plays <paramref name="pieces"/> pieces shared out over the seeds, each bot after its warm-up; a broken rule
    /// throws. Returns the bots and the seconds the measured pieces took.
    /// </summary>
    public static (List<ModelBot> Bots, double Seconds) Play(int pieces, IReadOnlyList<int> seeds)
    {
        var bots = new List<ModelBot>();
        foreach (int seed in seeds)
        {
            var bot = new ModelBot(seed);
            for (int i = 0; i < WarmUpPieces; i++) bot.PlayPiece();
            bots.Add(bot);
        }
        var clock = Stopwatch.StartNew();
        for (int b = 0; b < bots.Count; b++)
        {
            int share = pieces / bots.Count + (b < pieces % bots.Count ? 1 : 0);
            for (int i = 0; i < share; i++) bots[b].PlayPiece();
        }
        clock.Stop();
        return (bots, clock.Elapsed.TotalSeconds);
    }
}
