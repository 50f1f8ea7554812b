/*
 * Runs ModelBot for thousands of pieces, where its own board checks throw on a broken rule, and
 * then measures that a warmed-up bot allocates nothing.
 */
namespace PebbleStorm.Logic.Tests.Rules;

public class ModelSoakTests
{
    [Theory]
    [InlineData(20240611, 20_000)]
    [InlineData(7, 3_000)]
    public void The_model_alone_plays_many_pieces_and_the_board_keeps_every_rule(int seed, int pieces)
    {
        var bot = new ModelBot(seed);
        for (int i = 0; i < pieces; i++) bot.PlayPiece();

        Assert.Equal(pieces, bot.Pieces);
        // A run that never reached one of these events would pass without testing it, so each
        // counter must be above zero; the message prints them all.
        Assert.True(bot.RowsCleared > 0 && bot.ItemsUsed > 0 && bot.Losses > 0 && bot.LevelUps > 0 && bot.RisingRows > 0 && bot.ColumnsOut > 0,
            $"rows {bot.RowsCleared}, items {bot.ItemsUsed}, losses {bot.Losses}, level-ups {bot.LevelUps}, rising rows {bot.RisingRows}, columns out {bot.ColumnsOut}");
        Assert.True(bot.Records.LevelMaxLv > 1 && bot.Records.BestScore > 0);
    }

    [Fact]
    public void Once_warm_the_model_allocates_nothing_per_piece()
    {
        var bot = new ModelBot(20240611);
        // the lists grow to the largest board and settlement they have seen, then stay
        for (int i = 0; i < 30_000; i++) bot.PlayPiece();

        var allocations = new AllocationTally();
        for (int i = 0; i < 3000; i++)
        {
            // Only PlayPiece runs between Start and Stop, so building the label string is not
            // measured.
            var meter = AllocationMeter.Start();
            bot.PlayPiece();
            allocations.Add(meter.Stop(), $"piece {i}");
        }

        Assert.Null(allocations.Fault());
    }
}
