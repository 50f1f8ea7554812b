using System.Diagnostics;
using System.Globalization;
using PebbleStorm.Logic.Tests.Rules;

namespace PebbleStorm.Bench;

/// <summary>
/// The rules soak as a long run: a bot plays pieces with random moves, turns, drops and items on a fixed
/// seed, checking every rule of the board after each settlement, and prints the pieces per second reached.
/// dotnet run -c Release --project bench/PebbleStorm.Bench -- rules-soak [pieces] [seed]
/// </summary>
public static class RulesSoak
{
    public const int DefaultSeed = 20240611;

    public static int Run(string[] args)
    {
        int pieces = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000;
        int seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : DefaultSeed;
        var (bot, seconds) = Play(pieces, seed);
        Console.WriteLine($"rules soak, seed {seed}: {bot.Pieces} pieces, {bot.Settlements} settlements, {bot.RowsCleared} rows, " +
                          $"{bot.ItemsUsed} items, {bot.LevelUps} level-ups, " +
                          $"{bot.RisingRows} rising rows, {bot.ColumnsOut} columns out, {bot.Losses} losses, {bot.Frames} frames of 1/30 s");
        Console.WriteLine($"every rule held; {seconds:0.00} s, {bot.Pieces / seconds:0} pieces per second, {bot.Frames / seconds:0} frames per second");
        return 0;
    }

    /// <summary>Plays <paramref name="pieces"/> pieces; a broken rule throws. Returns the bot and the seconds it took.</summary>
    public static (RulesBot Bot, double Seconds) Play(int pieces, int seed)
    {
        var clock = Stopwatch.StartNew();
        var bot = new RulesBot(seed);
        for (int i = 0; i < pieces; i++) bot.PlayPiece();
        clock.Stop();
        return (bot, clock.Elapsed.TotalSeconds);
    }
}
