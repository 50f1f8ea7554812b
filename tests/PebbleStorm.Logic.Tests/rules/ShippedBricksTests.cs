/*
 * Checks bricks built from archives packed out of the repository's own content, not from test
 * doubles. The package is built once, on first use, and shared by the tests here; Open points a
 * Board at it, switches the brick pool to archive assets and collects logged problems. One test
 * looks at each brick type alone, the other clears a full row with the packed effects.
 */
using PebbleStorm.ContentBuilder;
using PebbleStorm.ContentBuilder.Art;
using PebbleStorm.ContentBuilder.Effects;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Tests.Rules;

/// <summary>The bricks the game makes from its own archives: the "Bricks/{0}" templates, the effects and the score labels.</summary>
public class ShippedBricksTests
{
    /// <summary>
    /// The three sources must all be in the set before the packer writes it, as the archives hold
    /// only what the set contains then.
    /// </summary>
    static readonly Lazy<string> s_Package = new(() =>
    {
        var root = Directory.CreateTempSubdirectory("pebble-rules-shipped-").FullName;
        var set = new ContentSet();
        ContentSources.AddAll(set, RepoPaths.Content);
        BrickArt.Generate(set);
        EffectTemplates.Generate(set);
        ArchivePacker.Write(set, Path.Combine(root, "AssetBundles"));
        return root;
    });

    static (Board board, List<string> problems) Open(int level = 3)
    {
        var board = new Board(level, folders: TestScene.Folders() with { PackagePath = s_Package.Value });
        // This is a static setting, so it must be in place before the first brick is made and
        // stays until something replaces it.
        BrickPool.Assets = new ArchiveBrickAssets();
        var problems = new List<string>();
        board.Scene.Log.MessageReceived += (text, _, type) =>
        {
            // Anything above a plain log entry is a problem, and so is a "trans is null" message
            // at whatever level.
            if (type != LogType.Log || text.StartsWith("trans is null", StringComparison.Ordinal)) problems.Add(text);
        };
        return (board, problems);
    }

    public static TheoryData<BrickObject.Type, int> AllTypes()
    {
        var data = new TheoryData<BrickObject.Type, int>();
        // Face parts by type number, 0 to 9; type 4 has none, and neither do the types from 10 up.
        var parts = new[] { 2, 2, 4, 3, 0, 3, 5, 2, 3, 3 };
        foreach (var t in Enum.GetValues<BrickObject.Type>()) data.Add(t, (int)t < 10 ? parts[(int)t] : 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Every_brick_type_gets_its_picture_face_effects_and_score_label(BrickObject.Type type, int faceParts)
    {
        var (board, problems) = Open();
        var brick = BrickPool.Get(type);
        brick.Node.SetParent(board.BoardNode);
        board.Scene.Step(Board.Dt);

        Assert.Equal(type.ToString(), brick.Node.Name);
        Assert.NotNull(brick.FastDownEffect);
        Assert.False(brick.FastDownEffect!.Node.ActiveSelf);
        bool colour = (int)type < 10;
        Assert.Equal(colour, brick.DestroyEffect != null);
        Assert.Equal(colour, brick.ScoreLabel != null);
        if (colour)
        {
            Assert.False(brick.DestroyEffect!.Node.ActiveSelf);
            Assert.Equal(BrickObject.GetScore(type).ToString(), brick.ScoreLabel!.GetComponent<Label>()!.Text);
        }
        // A brick with no face has no Action, which counts as 0 parts.
        Assert.Equal(faceParts, brick.Action?.Parts.Count ?? 0);
        Assert.Empty(problems);
    }

    [Fact]
    public void A_row_of_shipped_bricks_clears_with_the_real_effects()
    {
        var (board, problems) = Open();
        board.Place("RGBYKPVWOB");
        board.Scene.Step(Board.Dt);

        var done = board.Settle();
        board.Run(0.8f + 2 * Board.Dt);

        Assert.Equal(1, done.Calls);
        Assert.InRange(done.At, 0.8f - Board.Dt, 0.8f + 2 * Board.Dt);
        Assert.Empty(board.Engine.BrickObjects);
        // One score for each letter, in the order of the row.
        Assert.Equal(3 + 2 + 4 + 1 + 0 + 5 + 5 + 1 + 5 + 4, board.Engine.GetScore());
        // After 0.8 seconds the other bursts have ended and are inactive, while UI_boomblack is
        // still playing.
        Assert.All(board.Matrix.GetParent()!.Children.Where(n => n.Name.StartsWith("UI_boom", StringComparison.Ordinal)), n => Assert.Equal(n.Name == "UI_boomblack", n.ActiveSelf));
        Assert.Equal(new string[0], problems.Where(p => !p.Contains("audio/effect", StringComparison.OrdinalIgnoreCase)));
    }
}
