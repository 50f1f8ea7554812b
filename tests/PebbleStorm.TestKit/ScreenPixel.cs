namespace PebbleStorm.TestKit;

/// <summary>One pixel of a <see cref="Screenshot"/>, 8 bits a channel, alpha straight.</summary>
public readonly record struct ScreenPixel(byte Red, byte Green, byte Blue, byte Alpha)
{
    /// <summary>The four channels in one number, alpha in the top byte: a key for counting colours.</summary>
    public static explicit operator uint(ScreenPixel p) => (uint)(p.Alpha << 24 | p.Red << 16 | p.Green << 8 | p.Blue);
}
