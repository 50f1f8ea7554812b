using System.Globalization;

namespace PebbleStorm.Engine.Graphics;

/// <summary>
/// A rectangle of whole texture pixels: x, y of its top-left corner, width and height. The engine keeps its own
/// type so that drawing never maps System.Drawing for the one rectangle a sprite carries.
/// </summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    // Error messages name the rectangle as they always have.
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{{X={0},Y={1},Width={2},Height={3}}}", X, Y, Width, Height);
}
