using System.Buffers.Binary;
using System.IO.Compression;

namespace PebbleStorm.Desktop.Drawing;

/// <summary>
/// The pixels of a PNG file read a few rows at a time, as RGBA, for the common kind of file: 8 bits a
/// channel, RGB or RGBA, not interlaced, no transparent colour key (what the content builder writes). An
/// atlas can so go to the graphics card strip by strip instead of being decoded whole first, which would
/// hold a second copy of it at the moment it is uploaded. Other files are left to a full decoder
/// (<see cref="TryOpen"/> gives null); bytes that turn out damaged while reading are a <see cref="FormatException"/>.
/// An opaque RGB file whose "significant bits" chunk says its colours carry only 5, 6 and 5 bits
/// (<see cref="IsRgb565"/>) can be read as 16-bit pixels instead (<see cref="ReadRgb565"/>), with nothing lost.
/// </summary>
internal sealed class PngRows : IDisposable
{
    static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    readonly ZLibStream m_Inflater;
    readonly int m_Channels;
    byte[] m_Row, m_Previous;
    int m_RowsRead;

    PngRows(int width, int height, int channels, bool rgb565, Stream idat)
    {
        Width = width;
        Height = height;
        m_Channels = channels;
        IsRgb565 = rgb565;
        m_Inflater = new ZLibStream(idat, CompressionMode.Decompress);
        // one byte more than the row: the filter type leads each row
        m_Row = new byte[width * channels + 1];
        m_Previous = new byte[width * channels + 1];
    }

    public int Width { get; }
    public int Height { get; }
    public int RowsLeft => Height - m_RowsRead;

    /// <summary>True when the file's colours are opaque 5-6-5-bit ones, which <see cref="ReadRgb565"/> gives whole.</summary>
    public bool IsRgb565 { get; }

    /// <summary>A reader over <paramref name="png"/>, or null when the file is not of the kind it reads (or not a PNG at all).</summary>
    public static PngRows? TryOpen(byte[] png)
    {
        var bytes = png.AsSpan();
        if (bytes.Length < 8 + 25 || !bytes[..8].SequenceEqual(Signature)) return null;
        int width = 0, height = 0, channels = 0;
        bool rgb565 = false;
        var idat = new List<(int Offset, int Length)>();
        int pos = 8;
        while (pos + 12 <= bytes.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes[pos..]);
            var type = bytes.Slice(pos + 4, 4);
            int body = pos + 8;
            if (length < 0 || body + (long)length + 4 > bytes.Length) return null;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) return null;
                var h = bytes.Slice(body, 13);
                width = BinaryPrimitives.ReadInt32BigEndian(h);
                height = BinaryPrimitives.ReadInt32BigEndian(h[4..]);
                // depth 8, colour type RGB (2) or RGBA (6), standard compression and filters, no interlace
                if (h[8] != 8 || (h[9] != 2 && h[9] != 6) || h[10] != 0 || h[11] != 0 || h[12] != 0) return null;
                channels = h[9] == 6 ? 4 : 3;
            }
            else if (type.SequenceEqual("tRNS"u8)) return null;
            // the significant bits of red, green and blue, for an RGB file
            else if (type.SequenceEqual("sBIT"u8) && channels == 3 && length == 3)
                rgb565 = bytes[body] is > 0 and <= 5 && bytes[body + 1] is > 0 and <= 6 && bytes[body + 2] is > 0 and <= 5;
            else if (type.SequenceEqual("IDAT"u8)) idat.Add((body, length));
            else if (type.SequenceEqual("IEND"u8)) break;
            pos = body + length + 4;
        }
        if (channels == 0 || width <= 0 || height <= 0 || (long)width * height > int.MaxValue / 4 || idat.Count == 0) return null;
        return new PngRows(width, height, channels, rgb565, new ChunkStream(png, idat));
    }

    /// <summary>Reads the next rows into <paramref name="rgba"/> (4 bytes a pixel) and gives how many: as many as fit, at most those left.</summary>
    public int Read(Span<byte> rgba) => ReadRows(rgba, bytesPerPixel: 4);

    /// <summary>
    /// Reads the next rows of an <see cref="IsRgb565"/> file into <paramref name="rgb565"/>, 2 bytes a pixel
    /// (16-bit words in the machine's byte order, red in the top 5 bits and blue in the bottom 5, as the
    /// drivers take them), and gives how many: as many as fit, at most those left.
    /// </summary>
    public int ReadRgb565(Span<byte> rgb565)
    {
        if (!IsRgb565) throw new InvalidOperationException("The PNG image's colours are not 5-6-5-bit ones.");
        return ReadRows(rgb565, bytesPerPixel: 2);
    }

    int ReadRows(Span<byte> into, int bytesPerPixel)
    {
        int stride = Width * bytesPerPixel;
        int rows = Math.Min(RowsLeft, into.Length / stride);
        for (int r = 0; r < rows; r++)
        {
            NextRow();
            var row = into.Slice(r * stride, stride);
            if (bytesPerPixel == 2) ToRgb565(row);
            else ToRgba(row);
        }
        return rows;
    }

    void NextRow()
    {
        if (m_RowsRead > 0) (m_Row, m_Previous) = (m_Previous, m_Row);
        try { m_Inflater.ReadExactly(m_Row); }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw new FormatException($"The PNG image's pixel data cannot be read ({e.Message}).", e);
        }
        Unfilter();
        m_RowsRead++;
    }

    // Pointers and no calls inside the loops: this runs for every byte of the biggest atlases at start,
    // in code compiled ahead of time, which does not inline the library's helpers into it.
    unsafe void Unfilter()
    {
        int bpp = m_Channels, n = m_Row.Length - 1;
        // before the first row the row above is all zero, as the filters take it
        fixed (byte* rowStart = m_Row, upStart = m_Previous)
        {
            byte* row = rowStart + 1, up = upStart + 1;
            switch (rowStart[0])
            {
                case 0:
                    break;
                case 1:
                    for (int i = bpp; i < n; i++) row[i] += row[i - bpp];
                    break;
                case 2:
                    for (int i = 0; i < n; i++) row[i] += up[i];
                    break;
                case 3:
                    for (int i = 0; i < bpp; i++) row[i] += (byte)(up[i] >> 1);
                    for (int i = bpp; i < n; i++) row[i] += (byte)((row[i - bpp] + up[i]) >> 1);
                    break;
                case 4:
                    // with nothing to the left, the predictor is the byte above
                    for (int i = 0; i < bpp; i++) row[i] += up[i];
                    for (int i = bpp; i < n; i++)
                    {
                        int a = row[i - bpp], b = up[i], c = up[i - bpp];
                        int pa = b - c, pb = a - c, pc = pa + pb;
                        pa = (pa ^ (pa >> 31)) - (pa >> 31);
                        pb = (pb ^ (pb >> 31)) - (pb >> 31);
                        pc = (pc ^ (pc >> 31)) - (pc >> 31);
                        row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                    }
                    break;
                default:
                    throw new FormatException($"The PNG image has a row with the unknown filter {rowStart[0]}.");
            }
        }
    }

    unsafe void ToRgba(Span<byte> rgba)
    {
        if (m_Channels == 4)
        {
            m_Row.AsSpan(1).CopyTo(rgba);
            return;
        }
        fixed (byte* rowStart = m_Row, outStart = rgba)
        {
            byte* from = rowStart + 1, to = outStart;
            for (int x = 0; x < Width; x++, from += 3, to += 4)
            {
                to[0] = from[0];
                to[1] = from[1];
                to[2] = from[2];
                to[3] = 255;
            }
        }
    }

    // each channel rounded to its significant bits, so a file whose encoder widened them in another way reads the same
    unsafe void ToRgb565(Span<byte> packed)
    {
        fixed (byte* rowStart = m_Row, outStart = packed)
        {
            byte* from = rowStart + 1;
            ushort* to = (ushort*)outStart;
            for (int x = 0; x < Width; x++, from += 3)
                to[x] = (ushort)((from[0] * 31 + 127) / 255 << 11 | (from[1] * 63 + 127) / 255 << 5 | (from[2] * 31 + 127) / 255);
        }
    }

    public void Dispose() => m_Inflater.Dispose();

    /// <summary>The IDAT chunks' bodies one after another: the image's one zlib stream.</summary>
    sealed class ChunkStream(byte[] png, List<(int Offset, int Length)> chunks) : Stream
    {
        int m_Chunk, m_At;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (m_Chunk < chunks.Count && m_At == chunks[m_Chunk].Length)
            {
                m_Chunk++;
                m_At = 0;
            }
            if (m_Chunk == chunks.Count) return 0;
            var (offset, length) = chunks[m_Chunk];
            int n = Math.Min(buffer.Length, length - m_At);
            png.AsSpan(offset + m_At, n).CopyTo(buffer);
            m_At += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
