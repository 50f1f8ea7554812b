using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Tests.Rules;

public class RulesSoakTests
{
    [Theory]
    [InlineData(20240611, 10_000)]
    [InlineData(7, 800)]
    public void A_bot_plays_many_pieces_and_the_board_keeps_every_rule(int seed, int pieces)
    {
        var bot = new RulesBot(seed);
        for (int i = 0; i < pieces; i++) bot.PlayPiece();

        Assert.Equal(pieces, bot.Pieces);
        Assert.True(bot.RowsCleared > 0 && bot.ItemsUsed > 0 && bot.Losses > 0 && bot.LevelUps > 0 && bot.RisingRows > 0 && bot.ColumnsOut > 0,
            $"rows {bot.RowsCleared}, items {bot.ItemsUsed}, losses {bot.Losses}, level-ups {bot.LevelUps}, rising rows {bot.RisingRows}, columns out {bot.ColumnsOut}");
        // ids of bricks gone are handed out again: a long game needs no more of them than a board holds
        // bricks at once (its cells, a piece locked above them and a rising row)
        int bound = bot.Cells + GlobalConst.MAX_BRICK_STRUCT_LENGTH + 10;
        Assert.True(bot.LongestGame * GlobalConst.MAX_BRICK_STRUCT_LENGTH > bound, $"the longest game lasted only {bot.LongestGame} pieces");
        Assert.InRange(bot.MostIds, 1, bound);
    }
}
