using System.Globalization;

namespace PebbleStorm.Engine.Graphics;

/// <summary>A rectangle of window pixels in floats: x, y of its first corner, width and height.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;

    public static ScreenRect FromLTRB(float left, float top, float right, float bottom) => new(left, top, right - left, bottom - top);

    // Log lines name the rectangle as they always have, the same in every culture.
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{{X={0},Y={1},Width={2},Height={3}}}", X, Y, Width, Height);
}
