/*
 * Checks PngRows, which hands out a PNG's pixels a strip of rows at a time, against
 * Texture.Decode, which decodes the same bytes whole. The files are built in memory: one Encode
 * overload makes up pixels and passes them to the other, which filters, compresses and wraps them
 * with Chunk. ReadAll drains a reader into one array to compare with the decoder's. Other tests
 * read 5-6-5 files as 16-bit words, and feed in files that TryOpen must turn down or whose pixel
 * data is damaged.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using PebbleStorm.Desktop.Drawing;
using PebbleStorm.Engine.Graphics;

namespace PebbleStorm.Desktop.Tests.Drawing;

public sealed class PngRowsTests
{
    /// <summary>
    /// A PNG of random pixels whose rows take the five filters in turn (so each meets each neighbour), made
    /// here so that the reader is checked against the full decoder on every filter.
    /// </summary>
    static byte[] Encode(int width, int height, int channels, int seed, Action<byte[]>? editHeader = null, bool splitData = false, byte[]? significantBits = null)
    {
        // The seed fixes the pixels, so a failing case fails again with the same file.
        var random = new Random(seed);
        var pixels = new byte[width * height * channels];
        // few distinct values, so the Paeth predictor often meets its ties
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(random.Next(0, 4) * 60 + i / 97 % 3);
        return Encode(width, height, channels, pixels, editHeader, splitData, significantBits);
    }

    /// <summary>
    /// Row y takes filter y % 5, so a picture needs at least five rows to meet them all. The edit
    /// of the header touches only the header bytes: the pixel data stays 8-bit and not interlaced
    /// whatever the header then claims.
    /// </summary>
    static byte[] Encode(int width, int height, int channels, byte[] pixels, Action<byte[]>? editHeader = null, bool splitData = false, byte[]? significantBits = null)
    {
        int stride = width * channels;
        var raw = new MemoryStream();
        // Starts as zeros, which is what the format takes for the row above the first one.
        var up = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = pixels.AsSpan(y * stride, stride);
            int filter = y % 5;
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are counted in bytes, one whole pixel apart: a is the same
                // channel to the left, b above, c above left. Those outside the picture count as
                // 0.
                int a = i >= channels ? row[i - channels] : 0, b = up[i], c = i >= channels ? up[i - channels] : 0;
                // Filter 4 is Paeth: with p = a + b - c, the distances from p to a, b and c reduce
                // to |b - c|, |a - c| and |a + b - 2c|. The nearest wins, and ties go to a, then
                // b. With a = 60, b = 120, c = 60 the distances are 60, 0 and 60, so b is the
                // prediction.
                int predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Math.Abs(b - c) <= Math.Abs(a - c) && Math.Abs(b - c) <= Math.Abs(a + b - 2 * c) ? a : Math.Abs(a - c) <= Math.Abs(a + b - 2 * c) ? b : c,
                    _ => 0,
                };
                // The difference wraps modulo 256: a pixel of 0 predicted as 60 is stored as 196,
                // and a reader gets 0 back by adding 60 and dropping the carry.
                raw.WriteByte((byte)(row[i] - predicted));
            }
            // The next row is predicted from the plain pixels, not from the filtered bytes just
            // written.
            row.CopyTo(up);
        }
        var z = new MemoryStream();
        // The compressor writes its last block and checksum only when it is disposed, so its using
        // has to end before the bytes are taken from z; leaveOpen keeps z usable after that.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zs);

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width, height, bit depth and colour type are filled in below. The last three bytes
        // (compression, filter method, interlace) stay 0, the plain values.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        // Colour type 6 is RGBA and 2 is RGB, so only 4 and 3 channels make a file whose header
        // fits its data.
        ihdr[9] = (byte)(channels == 4 ? 6 : 2);
        editHeader?.Invoke(ihdr);
        Chunk(png, "IHDR", ihdr);
        // A chunk neither reader needs for the pixels, so each has to step over it to reach the
        // data.
        Chunk(png, "gAMA", [0, 0, 0xB1, 0x8F]);
        if (significantBits != null) Chunk(png, "sBIT", significantBits);
        var data = z.ToArray();
        // an encoder may cut the compressed stream into several chunks anywhere
        if (splitData)
            for (int at = 0; at < data.Length; at += 777) Chunk(png, "IDAT", data[at..Math.Min(data.Length, at + 777)]);
        else Chunk(png, "IDAT", data);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, without the type and the checksum.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        // neither reader checks the chunk checksums
        s.Write(new byte[4]);
    }

    /// <summary>
    /// A read may fill fewer rows than the strip has room for, as at the end of 23 rows read 5 at a
    /// time. It must give at least one while rows are left, otherwise this loop would not end.
    /// </summary>
    static byte[] ReadAll(PngRows rows, int stripRows)
    {
        var all = new List<byte>();
        var strip = new byte[rows.Width * 4 * stripRows];
        while (rows.RowsLeft > 0)
        {
            int n = rows.Read(strip);
            Assert.InRange(n, 1, stripRows);
            // Only the n rows just read are taken; what lies behind them in the strip is left from
            // an earlier read.
            all.AddRange(strip.AsSpan(0, n * rows.Width * 4).ToArray());
        }
        return all.ToArray();
    }

    /// <summary>
    /// The strips range from a single row to the whole picture, and the 37 by 23 cases leave a
    /// short strip at the end.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 4, 1, false)]
    [InlineData(37, 23, 4, 5, false)]
    [InlineData(37, 23, 3, 4, true)]
    [InlineData(300, 64, 4, 64, true)]
    [InlineData(5, 11, 3, 3, false)]
    public void Strips_hold_the_pixels_the_full_decoder_gives(int width, int height, int channels, int stripRows, bool splitData)
    {
        var png = Encode(width, height, channels, seed: width * height, splitData: splitData);
        using var rows = PngRows.TryOpen(png)!;
        Assert.Equal((width, height), (rows.Width, rows.Height));
        Assert.Equal(Texture.Decode("t", png).Pixels, ReadAll(rows, stripRows));
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(37, 23, 5)]
    [InlineData(64, 9, 64)]
    public void An_opaque_565_file_reads_as_the_16_bit_words_of_its_levels(int width, int height, int stripRows)
    {
        var random = new Random(width * 31 + height);
        var levels = new (int R, int G, int B)[width * height];
        var rgb = new byte[width * height * 3];
        for (int i = 0; i < levels.Length; i++)
        {
            // the extremes and the values in between, widened as the drivers widen them
            levels[i] = (random.Next(32), random.Next(64), random.Next(32));
            // The top bits are repeated below, so 0 stays 0 and 31 becomes 255; a red level of 16
            // becomes 128 | 4 = 132. Shifting back by 3 (by 2 for green) returns the level
            // exactly.
            rgb[i * 3] = (byte)(levels[i].R << 3 | levels[i].R >> 2);
            rgb[i * 3 + 1] = (byte)(levels[i].G << 2 | levels[i].G >> 4);
            rgb[i * 3 + 2] = (byte)(levels[i].B << 3 | levels[i].B >> 2);
        }
        // The sBIT chunk of 5, 6, 5 is what marks the file: the same kind of RGB file without it
        // must not read as words.
        var png = Encode(width, height, 3, rgb, splitData: true, significantBits: [5, 6, 5]);
        using (var rows = PngRows.TryOpen(png)!)
        {
            Assert.True(rows.IsRgb565);
            var words = new List<ushort>();
            var strip = new byte[width * 2 * stripRows];
            while (rows.RowsLeft > 0)
            {
                int n = rows.ReadRgb565(strip);
                Assert.InRange(n, 1, stripRows);
                // The words are read in the machine's own byte order, so that is the order
                // ReadRgb565 has to write them in.
                for (int i = 0; i < n * width; i++) words.Add(BitConverter.ToUInt16(strip, i * 2));
            }
            // Red takes the top five bits, green the middle six, blue the low five: levels 1, 2, 3
            // give 2048 + 64 + 3 = 2115.
            Assert.Equal(levels.Select(l => (ushort)(l.R << 11 | l.G << 5 | l.B)), words);
        }
        // the same file still reads as RGBA, the pixels every other reader sees
        using (var rows = PngRows.TryOpen(png)!) Assert.Equal(Texture.Decode("t", png).Pixels, ReadAll(rows, stripRows));
    }

    /// <summary>
    /// The text names the case in the failure message. The last file's sBIT has two bytes where an
    /// RGB file needs three, so it must count as no statement at all.
    /// </summary>
    public static TheoryData<string, byte[]> NotSixteenBit => new()
    {
        { "no significant bits", Encode(4, 4, 3, 1) },
        { "8 significant bits", Encode(4, 4, 3, 1, significantBits: [8, 8, 8]) },
        { "6 bits of red", Encode(4, 4, 3, 1, significantBits: [6, 6, 5]) },
        { "with alpha", Encode(4, 4, 4, 1, significantBits: [5, 6, 5, 8]) },
        { "a chunk of the wrong length", Encode(4, 4, 3, 1, significantBits: [5, 6]) },
    };

    [Theory]
    [MemberData(nameof(NotSixteenBit))]
    public void Only_an_rgb_file_of_at_most_5_6_5_significant_bits_reads_as_16_bit_words(string kind, byte[] file)
    {
        using var rows = PngRows.TryOpen(file)!;
        Assert.False(rows.IsRgb565, kind);
        // 64 bytes are more than the 32 that 4 by 4 words take, so a short buffer cannot be the
        // reason for the exception. The refused call must not use up rows either, since all of
        // them are read as RGBA next.
        Assert.Throws<InvalidOperationException>(() => rows.ReadRgb565(new byte[64]));
        Assert.Equal(Texture.Decode("t", file).Pixels, ReadAll(rows, 2));
    }

    /// <summary>
    /// Bytes 8, 9 and 12 of the header are the bit depth, the colour type and the interlace method.
    /// The cut file keeps its signature, its header and one checksum byte, but no pixel data.
    /// </summary>
    public static TheoryData<string, byte[]> OtherKinds => new()
    {
        { "16 bits a channel", Encode(4, 4, 4, 1, h => h[8] = 16) },
        { "palette", Encode(4, 4, 3, 1, h => h[9] = 3) },
        { "interlaced", Encode(4, 4, 4, 1, h => h[12] = 1) },
        { "not a PNG", "GIF89a and then some bytes to make it long enough for a header"u8.ToArray() },
        { "cut short", Encode(4, 4, 4, 1)[..30] },
    };

    [Theory]
    [MemberData(nameof(OtherKinds))]
    public void Files_of_another_kind_are_left_to_the_full_decoder(string kind, byte[] file)
    {
        // The answer is null, not an exception, so a caller can go on to the full decoder.
        Assert.True(PngRows.TryOpen(file) == null, kind);
    }

    [Fact]
    public void Damaged_pixel_data_is_a_format_error_not_a_crash()
    {
        var png = Encode(64, 64, 4, 9);
        // This finds the chunk's type; the compressed data starts 4 bytes later. Damage from 40 on
        // leaves its first 36 bytes whole, so the file still opens and the error comes while rows
        // are read.
        int idat = png.AsSpan().IndexOf("IDAT"u8);
        png.AsSpan(idat + 40, 60).Fill(0xFF);
        using var rows = PngRows.TryOpen(png)!;
        Assert.Throws<FormatException>(() => ReadAll(rows, 8));
    }
}
