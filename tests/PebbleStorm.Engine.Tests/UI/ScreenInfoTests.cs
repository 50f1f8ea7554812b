using System.Numerics;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.UI;

public class ScreenInfoTests
{
    // window size → where the script's reference pixels land on the screen (origin top-left, y down)
    [Theory]
    [InlineData(720, 1280, 0f, 0f, 0f, 0f)]             // headless default: scale 1, no bars, the same pixels
    [InlineData(720, 1280, 360f, 640f, 360f, 640f)]
    [InlineData(540, 960, 360f, 640f, 270f, 480f)]       // same aspect, scale 0.75
    [InlineData(540, 960, 720f, 1280f, 540f, 960f)]
    [InlineData(1080, 1280, 0f, 0f, 180f, 0f)]           // wider: bars of 180 left and right
    [InlineData(720, 1680, 0f, 1280f, 0f, 1480f)]        // taller: bars of 200 above and below
    [InlineData(1920, 1080, 0f, 1280f, 656.25f, 1080f)]  // landscape: scale 0.84375, canvas 607.5 wide
    public void Reference_pixels_map_into_the_letterboxed_canvas(int w, int h, float rx, float ry, float sx, float sy)
    {
        var screen = new ScreenInfo();
        screen.SetSize(w, h);
        var s = screen.ReferenceToScreen(new Vector2(rx, ry));
        Assert.Equal(sx, s.X, 3);
        Assert.Equal(sy, s.Y, 3);
        var back = screen.ScreenToReference(s);
        Assert.Equal(rx, back.X, 3);
        Assert.Equal(ry, back.Y, 3);
    }

    [Fact]
    public void Canvas_units_are_centred_and_y_up()
    {
        var screen = new ScreenInfo();
        screen.SetSize(1080, 1280);
        Assert.Equal(new Vector2(-360, 640), screen.ReferenceToCanvas(Vector2.Zero));
        Assert.Equal(new Vector2(540, 640), screen.CanvasToScreen(Vector2.Zero));
        Assert.Equal(new Vector2(180, 0), screen.CanvasOrigin);
        // the canvas's top-left corner is the top-left pixel past the bar; its bottom-left is the last row
        Assert.Equal(new Vector2(-360, 640), screen.ScreenToCanvas(new Vector2(180, 0)));
        Assert.Equal(new Vector2(-360, -640), screen.ScreenToCanvas(new Vector2(180, 1280)));
    }

    [Fact]
    public void An_empty_drawing_area_is_refused()
    {
        var screen = new ScreenInfo();
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetSize(0, 100));
        Assert.Equal(720, screen.Width);
    }
}
