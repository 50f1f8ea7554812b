/*
 * Checks the generated brick templates by instantiating them by type name. A faced brick must hold
 * exactly its listed parts, each with a centred pivot lying within the brick, while black and
 * ghost bricks must be one node with one picture. A last test compares the mean opacity of each
 * look's body and ghost sprites. The templates come from the collection's shared fixture, and
 * Instantiate builds a new node tree for each call.
 */
using PebbleStorm.ContentBuilder.Art;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Content.Tests;

[Collection(GeneratedContentCollection.Name)]
public sealed class BrickTemplateTests(GeneratedContent content)
{
    Node Instantiate(string type)
    {
        return content.Assets.LoadTemplate(BrickArt.ArchivePath, type).Instantiate(TestScene.Create(), null);
    }

    // the parts each face animation looks for, as paths below the brick's node
    [Theory]
    [InlineData("BrickBlue", "Eye", "Hair")]
    [InlineData("BrickGray", "Eye1", "Eye2", "Mouth")]
    [InlineData("BrickGreen", "Mouth", "Eye")]
    [InlineData("BrickOrange", "Eye1", "Eye2", "Nose")]
    [InlineData("BrickPink", "Ear1", "Ear2", "Glass", "Nose", "Mouth")]
    [InlineData("BrickRed", "Eye1", "Eye2", "Mouth2")]
    [InlineData("BrickViolet", "Eye", "Mouth")]
    [InlineData("BrickWhite", "Face1", "Face2", "Nose")]
    [InlineData("BrickYellow", "EyeRoot", "EyeRoot/Eye1", "EyeRoot/Eye2", "Mouth")]
    public void Every_faced_brick_has_its_parts_each_a_node_of_its_own(string type, params string[] parts)
    {
        var brick = Instantiate(type);
        Assert.Equal(type, brick.Name);
        Assert.Equal(new System.Numerics.Vector2(60, 60), brick.Rect!.Size);
        Assert.NotNull(brick.GetComponent<Image>()?.Sprite);
        foreach (var path in parts)
        {
            var part = brick.Find(path);
            Assert.True(part != null, $"{type} has no part \"{path}\"");
            // a part that only groups others (the yellow eye root) carries no picture itself
            if (part!.ChildCount == 0) Assert.NotNull(part.GetComponent<Image>()?.Sprite);
            // the face loops scale and move parts about their own centre, inside the brick
            Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), part.Rect!.Pivot);
            // The offset runs from the brick's position to the part's, and 30 is half the brick's
            // 60. Only this point is bounded, not the part's whole area.
            var p = part.Position - brick.Position;
            Assert.InRange(p.X, -30f, 30f);
            Assert.InRange(p.Y, -30f, 30f);
        }
        // nothing else moves: every node under the brick is one of the named parts
        Assert.Equal(parts.Order(), brick.SelfAndDescendants().Skip(1).Select(n => RelativePath(brick, n)).Order());
    }

    /// <summary>
    /// Cuts the root's path and the separator after it: below "A/BrickRed" (10 characters) the rest
    /// starts at index 11. The node must lie below the root, as the root itself would put the start
    /// past the end and throw; callers skip it first.
    /// </summary>
    static string RelativePath(Node root, Node node) => node.Path[(root.Path.Length + 1)..];

    /// <summary>
    /// One row for the black brick and one for each look's ghost, so a look added to BrickLooks.All
    /// is tested without a change here.
    /// </summary>
    public static TheoryData<string> Faceless => new(
        new[] { "BrickBlack" }.Concat(BrickLooks.All.Select(l => l.GhostTypeName)));

    [Theory]
    [MemberData(nameof(Faceless))]
    public void Black_and_ghost_bricks_are_a_single_picture(string type)
    {
        var brick = Instantiate(type);
        Assert.Equal(type, brick.Name);
        Assert.Equal(0, brick.ChildCount);
        Assert.NotNull(brick.GetComponent<Image>()?.Sprite);
    }

    [Fact]
    public void Ghosts_are_see_through_and_bodies_are_solid()
    {
        foreach (var look in BrickLooks.All)
        {
            var body = Instantiate(look.TypeName).GetComponent<Image>()!.Sprite!;
            var ghost = Instantiate(look.GhostTypeName).GetComponent<Image>()!.Sprite!;
            Assert.True(MeanAlpha(body) > 0.85, $"{look.TypeName} body alpha {MeanAlpha(body):0.00}");
            Assert.True(MeanAlpha(ghost) < 0.45, $"{look.GhostTypeName} alpha {MeanAlpha(ghost):0.00}");
            Assert.True(MeanAlpha(ghost) > 0.12, $"{look.GhostTypeName} is almost invisible");
        }
    }

    /// <summary>
    /// Averages the alpha byte, the fourth of each pixel, over the sprite's rectangle only and
    /// scales it to 0..1: alphas 255, 255, 0, 0 give 510 / (4 * 255) = 0.5. An empty rectangle
    /// gives NaN, which fails every comparison made with it.
    /// </summary>
    static double MeanAlpha(PebbleStorm.Engine.Graphics.Sprite sprite)
    {
        double sum = 0;
        var r = sprite.Rect;
        for (int y = r.Y; y < r.Bottom; y++)
            for (int x = r.X; x < r.Right; x++)
                sum += sprite.Texture.Pixels[(y * sprite.Texture.Width + x) * 4 + 3];
        return sum / (r.Width * r.Height * 255.0);
    }
}
