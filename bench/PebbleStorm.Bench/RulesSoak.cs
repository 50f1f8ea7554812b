using System.Diagnostics;
using System.Globalization;
using PebbleStorm.Logic.Tests.Rules;

namespace PebbleStorm.Bench;

/// <summary>
/// The rules soak as a long run: a bot plays the rules model alone — no scene, no frames — with random moves,
/// turns, drops and items on a fixed seed, checking every rule of the board after each settlement, and prints
/// the pieces per second reached. The game runs the same rules code, with its animations between the steps.
/// dotnet run -c Release --project bench/PebbleStorm.Bench -- rules-soak [pieces] [seed]
/// </summary>
public static class RulesSoak
{
    public const int DefaultSeed = 20240611;
    // pieces played first, so that the run measures warm code with its lists grown
    const int WarmUpPieces = 20_000;

    public static int Run(string[] args)
    {
        int pieces = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1_000_000;
        int seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : DefaultSeed;
        var (bot, seconds) = Play(pieces, seed);
        Console.WriteLine($"rules soak, seed {seed}: {bot.Pieces} pieces ({WarmUpPieces} of them to warm up), {bot.Settlements} settlements, " +
                          $"{bot.RowsCleared} rows, {bot.ItemsUsed} items, {bot.LevelUps} level-ups, {bot.RisingRows} rising rows, " +
                          $"{bot.ColumnsOut} columns out, {bot.Losses} losses");
        Console.WriteLine($"every rule held; {seconds:0.00} s for {pieces} pieces, {pieces / seconds:0} pieces per second");
        return 0;
    }

    /// <summary>Plays <paramref name="pieces"/> pieces after a warm-up; a broken rule throws. Returns the bot and the seconds the measured pieces took.</summary>
    public static (ModelBot Bot, double Seconds) Play(int pieces, int seed)
    {
        var bot = new ModelBot(seed);
        for (int i = 0; i < WarmUpPieces; i++) bot.PlayPiece();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < pieces; i++) bot.PlayPiece();
        clock.Stop();
        return (bot, clock.Elapsed.TotalSeconds);
    }
}
