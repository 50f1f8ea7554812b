using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Shell;

public static class GUIDExtensions
{
    /// <summary>The absolute value of the little-endian int32 in the first four bytes of the id's byte form.</summary>
    public static int ToInt(this Guid guid)
    {
        Span<byte> bytes = stackalloc byte[16];
        guid.TryWriteBytes(bytes);
        int value = BitConverter.ToInt32(bytes[..4]);
        // the one value without a positive counterpart stays as it is, as Math.Abs cannot take it
        return value == int.MinValue ? value : Math.Abs(value);
    }

    /// <summary>A random (version 4) id drawn from the run's random service, so a replayed run makes the same ids.</summary>
    public static Guid NewGuid()
    {
        var random = Scene.Current.Random;
        Span<byte> bytes = stackalloc byte[16];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)random.Range(0, 256);
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes);
    }
}
