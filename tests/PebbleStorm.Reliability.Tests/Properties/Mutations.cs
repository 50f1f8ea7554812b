using CsCheck;

namespace PebbleStorm.Reliability.Tests.Properties;

/// <summary>Damage done to a good file: bytes flipped, cut out, repeated or inserted, and the file cut short.</summary>
static class Mutations
{
    /// <summary>The good inputs themselves, and each with one to four kinds of damage.</summary>
    public static Gen<byte[]> Of(Gen<byte[]> good) =>
        Gen.Frequency(
            (1, good),
            (4, Gen.Select(good, Gen.Int[1, 4], Gen.UInt, (bytes, count, seed) => Damage(bytes, count, seed))));

    static byte[] Damage(byte[] bytes, int count, uint seed)
    {
        var random = new Random((int)seed);
        var list = new List<byte>(bytes);
        for (int k = 0; k < count; k++)
        {
            int at = list.Count == 0 ? 0 : random.Next(list.Count);
            switch (random.Next(6))
            {
                case 0 when list.Count > 0: list[at] = (byte)random.Next(256); break;
                case 1 when list.Count > 0: list[at] ^= (byte)(1 << random.Next(8)); break;
                case 2: list.RemoveRange(at, Math.Min(list.Count - at, random.Next(1, 9))); break;
                case 3: list.InsertRange(at, Enumerable.Range(0, random.Next(1, 9)).Select(_ => (byte)random.Next(256))); break;
                case 4 when list.Count > 0: list.InsertRange(at, list.GetRange(at, Math.Min(list.Count - at, random.Next(1, 17)))); break;
                default: list.RemoveRange(at, list.Count - at); break;
            }
        }
        return list.ToArray();
    }
}
