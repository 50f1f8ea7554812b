using System.Buffers.Binary;
using System.IO.Compression;

namespace PebbleStorm.ContentBuilder.Art;

/// <summary>
/// Writes straight-alpha RGBA pixels as a PNG: 8-bit RGBA, not interlaced, each row with the filter that
/// compresses it best. Our own few lines instead of an image library's encoder, so the bytes depend only
/// on the pixels (the same every build) and any small PNG reader can take the files back.
/// An opaque picture of 5-6-5-bit colours (<see cref="EncodeRgb565"/>) is written as 8-bit RGB with the
/// standard "significant bits" chunk saying 5, 6 and 5: every reader gets the same pixels, and the game's
/// own can hand them to the driver at 16 bits a pixel instead of 32, losing nothing.
/// </summary>
public static class PngWriter
{
    static readonly uint[] s_CrcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        CheckSize(width, height, rgba);
        return Write(width, height, 4, rgba, significantBits: null);
    }

    /// <summary>
    /// Writes an opaque picture whose colours all have 5-6-5-bit values, widened to 8 bits as the graphics
    /// drivers widen them (the top bits repeated below: <c>q &lt;&lt; 3 | q &gt;&gt; 2</c> for 5 bits). Pixels that
    /// are not opaque or not of that kind are an <see cref="ArgumentException"/>: the file would lie about them.
    /// </summary>
    public static byte[] EncodeRgb565(int width, int height, ReadOnlySpan<byte> rgba)
    {
        CheckSize(width, height, rgba);
        var rgb = new byte[width * height * 3];
        for (int i = 0, o = 0; i < rgba.Length; i += 4, o += 3)
        {
            if (rgba[i + 3] != 255 || rgba[i] != Widen(rgba[i] >> 3, 5) || rgba[i + 1] != Widen(rgba[i + 1] >> 2, 6) || rgba[i + 2] != Widen(rgba[i + 2] >> 3, 5))
                throw new ArgumentException($"The pixel at ({i / 4 % width}, {i / 4 / width}) is not an opaque 5-6-5-bit colour.");
            rgb[o] = rgba[i];
            rgb[o + 1] = rgba[i + 1];
            rgb[o + 2] = rgba[i + 2];
        }
        return Write(width, height, 3, rgb, significantBits: [5, 6, 5]);
    }

    static void CheckSize(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"A PNG needs a positive size, not {width}x{height}.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes are not {width}x{height} RGBA pixels.");
    }

    /// <summary>A <paramref name="bits"/>-bit channel value widened to 8 bits as the drivers do.</summary>
    public static byte Widen(int value, int bits) => (byte)(value << (8 - bits) | value >> (2 * bits - 8));

    static byte[] Write(int width, int height, int channels, ReadOnlySpan<byte> pixels, byte[]? significantBits)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = (byte)(channels == 4 ? 6 : 2);  // RGBA or RGB
        WriteChunk(output, "IHDR", header);
        if (significantBits != null) WriteChunk(output, "sBIT", significantBits);

        WriteChunk(output, "IDAT", Compress(width, height, channels, pixels));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    static byte[] Compress(int width, int height, int channels, ReadOnlySpan<byte> rgba)
    {
        int stride = width * channels;
        var candidate = new byte[5][];
        for (int f = 0; f < 5; f++) candidate[f] = new byte[stride];
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var previous = new byte[stride];
            for (int y = 0; y < height; y++)
            {
                var row = rgba.Slice(y * stride, stride);
                int best = 0;
                long bestScore = long.MaxValue;
                for (int f = 0; f < 5; f++)
                {
                    long score = Filter(f, channels, row, previous, candidate[f]);
                    if (score < bestScore) { bestScore = score; best = f; }
                }
                z.WriteByte((byte)best);
                z.Write(candidate[best]);
                row.CopyTo(previous);
            }
        }
        return packed.ToArray();
    }

    /// <summary>Applies one of the five PNG row filters; the score (sum of the bytes taken as signed) predicts the compressed size.</summary>
    static long Filter(int filter, int bpp, ReadOnlySpan<byte> row, byte[] up, byte[] result)
    {
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                _ => Paeth(a, b, c),
            };
            byte v = (byte)(row[i] - predicted);
            result[i] = v;
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = s_CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
