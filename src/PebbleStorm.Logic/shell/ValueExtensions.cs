namespace PebbleStorm.Logic.Shell;

public static class ValueExtensions
{
    public static bool ToBoolean(this int value) => value > 0;

    /// <summary>The four bytes of the value, least significant first.</summary>
    public static byte[] intToBytes(this int value) =>
        [(byte)value, (byte)(value >> 8), (byte)(value >> 16), (byte)(value >> 24)];
}
