/*
 * Checks the cell positions that BrickMatrix.Create works out from a start node, and the preview
 * positions GlobalConst gives for each shape. Make builds a 17 by 10 table with a spacing of 60.
 * The cases pin down a margin of four cells around the board, so x runs from -4 to 13 and y from
 * -4 to 20.
 */
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Rules;

namespace PebbleStorm.Logic.Tests.Rules;

public class BrickMatrixTests
{
    static BrickMatrix Make(Vector3 origin, out Node board)
    {
        var scene = TestScene.Create();
        board = new Node("Matrix", scene);
        var start = new Node("StartPoint", scene);
        start.SetParent(board);
        start.LocalPosition = origin;
        var matrix = new BrickMatrix();
        // Create takes rows before columns, while Get takes x, the column, before y.
        matrix.Create(17, 10, start, new Vector2(60, 60));
        return matrix;
    }

    /// <summary>
    /// A cell is origin + (60x, 60y, 0): (3, -1) gives (180, -60), and the origin's z is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(9, 16, 540, 960)]
    [InlineData(4, 16, 240, 960)]
    [InlineData(3, -1, 180, -60)]
    [InlineData(-4, -4, -240, -240)]
    [InlineData(13, 20, 780, 1200)]
    public void Cells_lie_on_the_spacing_from_the_origin(int x, int y, float dx, float dy)
    {
        var origin = new Vector3(-270.5f, -480.25f, 3);
        var matrix = Make(origin, out _);
        Assert.Equal(origin + new Vector3(dx, dy, 0), matrix.Get(x, y));
    }

    /// <summary>
    /// Each case is one step past an edge of the margin.
    /// </summary>
    [Theory]
    [InlineData(14, 0)]
    [InlineData(0, 21)]
    [InlineData(-5, 0)]
    [InlineData(0, -5)]
    public void Cells_beyond_the_margin_have_no_entry(int x, int y)
    {
        var matrix = Make(Vector3.Zero, out _);
        Assert.Throws<KeyNotFoundException>(() => matrix.Get(x, y));
    }

    [Fact]
    public void A_second_create_replaces_the_whole_table()
    {
        var matrix = Make(new Vector3(10, 20, 0), out var board);
        var origin = board.Find("StartPoint")!;
        origin.LocalPosition = new Vector3(-5, -5, 0);
        matrix.Create(3, 2, origin, new Vector2(10, 10));

        Assert.Equal(3, matrix.Row);
        Assert.Equal(2, matrix.Col);
        Assert.Equal(new Vector3(5, 15, 0), matrix.Get(1, 2));
        Assert.Equal(new Vector3(-5 + 50, -5 + 60, 0), matrix.Get(5, 6));
        // With 3 rows and 2 columns the margin ends at x = 5 and y = 6. Cells (6, 0) and (0, 7)
        // were in the first table, so the throws prove its entries are gone.
        Assert.Throws<KeyNotFoundException>(() => matrix.Get(6, 0));
        Assert.Throws<KeyNotFoundException>(() => matrix.Get(0, 7));
        Assert.Same(board, matrix.GetParent());
    }

    [Theory]
    [InlineData(BrickStruct.Type.Type1, BrickStruct.Type.Type2)]
    [InlineData(BrickStruct.Type.Type5, BrickStruct.Type.Type6)]
    public void Mirror_shapes_share_their_preview_places(BrickStruct.Type a, BrickStruct.Type b)
    {
        Assert.Equal(GlobalConst.GetPreviewPosition(a), GlobalConst.GetPreviewPosition(b));
        Assert.Equal(GlobalConst.GetSetCurrentPosition(a), GlobalConst.GetSetCurrentPosition(b));
    }

    /// <summary>
    /// The casts 7 and -1 name no shape and get zero vectors instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(BrickStruct.Type.Type3, 244f, 573f, -42f, 32f)]
    [InlineData(BrickStruct.Type.Type4, 227f, 554.2f, -69f, -15f)]
    [InlineData(BrickStruct.Type.Type7, 210f, 564f, -93f, 8.2f)]
    [InlineData((BrickStruct.Type)7, 0f, 0f, 0f, 0f)]
    [InlineData((BrickStruct.Type)(-1), 0f, 0f, 0f, 0f)]
    public void Preview_places_by_shape(BrickStruct.Type type, float px, float py, float sx, float sy)
    {
        Assert.Equal(new Vector3(px, py, 0), GlobalConst.GetPreviewPosition(type));
        Assert.Equal(new Vector3(sx, sy, 0), GlobalConst.GetSetCurrentPosition(type));
    }
}
