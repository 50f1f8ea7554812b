using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Text;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace PebbleStorm.Desktop.Text;

/// <summary>
/// One face of a TrueType or OpenType font file (or of a collection, .ttc), read by stb_truetype straight from
/// the file mapped into memory read-only: a CJK font is 5–20 MB, and only the pages its few used glyphs touch
/// come into the process. The table directory is checked against the file's length before stb sees it, so a
/// truncated or mangled file is refused here instead of being read past its end.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    readonly MemoryMappedFile m_File;
    readonly MemoryMappedViewAccessor m_View;
    readonly stbtt_fontinfo m_Info;
    readonly float m_UnitScale;
    bool m_Disposed;

    FontFace(string path, int index, MemoryMappedFile file, MemoryMappedViewAccessor view, stbtt_fontinfo info, string familyName)
    {
        Path = path;
        Index = index;
        m_File = file;
        m_View = view;
        m_Info = info;
        FamilyName = familyName;
        m_UnitScale = stbtt_ScaleForMappingEmToPixels(info, 1f);

        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        // the horizontal header's figures, as other rasterisers take them; a face that leaves them blank
        // usually has them in its OS/2 table
        if (ascent == 0 && descent == 0) stbtt_GetFontVMetricsOS2(info, &ascent, &descent, &lineGap);
        Ascent = ascent * m_UnitScale;
        Descent = -descent * m_UnitScale;
    }

    public string Path { get; }
    /// <summary>The face's number in its file (0 but in a collection).</summary>
    public int Index { get; }
    public string FamilyName { get; }
    public int GlyphCount => m_Info.numGlyphs;
    /// <summary>Distance from the baseline up to the top of the tallest glyphs, in em.</summary>
    public float Ascent { get; }
    /// <summary>Distance from the baseline down to the bottom of the lowest glyphs, in em.</summary>
    public float Descent { get; }

    /// <summary>The face at <paramref name="index"/> of a font file, or null when the file cannot be read or that face is not a usable font.</summary>
    public static FontFace? Open(string path, int index = 0)
    {
        if (index < 0) return null;
        MemoryMappedFile? file = null;
        MemoryMappedViewAccessor? view = null;
        byte* data = null;
        try
        {
            long length = new FileInfo(path).Length;
            if (length < 12 || length > int.MaxValue) return null;
            file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
            var bytes = new ReadOnlySpan<byte>(data + view.PointerOffset, (int)length);

            int start = FaceStart(bytes, index);
            if (start >= 0 && TablesInside(bytes, start))
            {
                var info = new stbtt_fontinfo();
                if (stbtt_InitFont(info, data + view.PointerOffset, start) != 0 && info.numGlyphs > 0)
                {
                    string family = FamilyNameOf(bytes, start) ?? System.IO.Path.GetFileNameWithoutExtension(path);
                    return new FontFace(path, index, file, view, info, family);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // a file that cannot be read is refused like one that is not a font
        }
        // not a usable face: its mapping goes again
        if (data != null) view!.SafeMemoryMappedViewHandle.ReleasePointer();
        view?.Dispose();
        file?.Dispose();
        return null;
    }

    /// <summary>How many faces a font file holds: several for a collection, else 1; 0 when it is not a font file.</summary>
    public static int FaceCount(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> header = stackalloc byte[12];
            if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return 0;
            if (header[..4].SequenceEqual("ttcf"u8)) return (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(header[8..]), 64);
            return IsFontTag(BinaryPrimitives.ReadUInt32BigEndian(header)) ? 1 : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    static bool IsFontTag(uint tag) => tag is 0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */ or 0x74797031 /* typ1 */;

    /// <summary>Where the face's table directory starts in the file, or −1.</summary>
    static int FaceStart(ReadOnlySpan<byte> file, int index)
    {
        if (file[..4].SequenceEqual("ttcf"u8))
        {
            uint count = BinaryPrimitives.ReadUInt32BigEndian(file[8..]);
            if ((uint)index >= count || 12L + 4L * (index + 1) > file.Length) return -1;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(file[(12 + 4 * index)..]);
            return start > file.Length - 12 ? -1 : (int)start;
        }
        return index == 0 && IsFontTag(BinaryPrimitives.ReadUInt32BigEndian(file)) ? 0 : -1;
    }

    static bool TablesInside(ReadOnlySpan<byte> file, int start)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[(start + 4)..]);
        long directoryEnd = start + 12L + 16L * tables;
        if (tables == 0 || directoryEnd > file.Length) return false;
        for (int i = 0; i < tables; i++)
        {
            var record = file.Slice(start + 12 + 16 * i, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > file.Length) return false;
        }
        return true;
    }

    /// <summary>The family name from the face's naming table (English first), or null.</summary>
    static string? FamilyNameOf(ReadOnlySpan<byte> file, int start)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[(start + 4)..]);
        for (int i = 0; i < tables; i++)
        {
            var record = file.Slice(start + 12 + 16 * i, 16);
            if (!record[..4].SequenceEqual("name"u8)) continue;
            var table = file.Slice((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
            if (table.Length < 6) return null;
            int count = BinaryPrimitives.ReadUInt16BigEndian(table[2..]);
            int strings = BinaryPrimitives.ReadUInt16BigEndian(table[4..]);
            string? best = null;
            int bestRank = int.MaxValue;
            for (int n = 0; n < count && 6 + 12 * (n + 1) <= table.Length; n++)
            {
                var name = table.Slice(6 + 12 * n, 12);
                int platform = BinaryPrimitives.ReadUInt16BigEndian(name);
                int language = BinaryPrimitives.ReadUInt16BigEndian(name[4..]);
                int id = BinaryPrimitives.ReadUInt16BigEndian(name[6..]);
                int length = BinaryPrimitives.ReadUInt16BigEndian(name[8..]);
                int offset = strings + BinaryPrimitives.ReadUInt16BigEndian(name[10..]);
                // Windows names in US English, then any Windows name, then a Macintosh one
                int rank = platform == 3 ? (language == 0x409 ? 0 : 1) : platform == 1 ? 2 : int.MaxValue;
                if (id != 1 || rank >= bestRank || offset + length > table.Length || length == 0) continue;
                var text = table.Slice(offset, length);
                best = platform == 3 ? Encoding.BigEndianUnicode.GetString(text) : Encoding.Latin1.GetString(text);
                bestRank = rank;
            }
            return string.IsNullOrWhiteSpace(best) ? null : best;
        }
        return null;
    }

    /// <summary>The face's glyph for a character; 0 (its missing-glyph box) when it has none.</summary>
    public int GlyphIndex(int codepoint) => stbtt_FindGlyphIndex(m_Info, codepoint);

    /// <summary>Whether the face has a glyph of its own for the character.</summary>
    public bool Draws(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Horizontal advance of a glyph in em, from the font's own (unhinted) figures.</summary>
    public float Advance(int glyph)
    {
        int advance, bearing;
        stbtt_GetGlyphHMetrics(m_Info, glyph, &advance, &bearing);
        return advance * m_UnitScale;
    }

    /// <summary>
    /// Rasterises a glyph at <paramref name="pixelSize"/> pixels to the em, antialiased, into
    /// <paramref name="bitmap"/> with <paramref name="padding"/> clear texels round it. A positive
    /// <paramref name="grow"/> (pixels) thickens every stroke by that much on each side, for a bold look from a
    /// regular face. False, with the bitmap untouched, for a glyph that draws nothing (a space).
    /// </summary>
    public bool Rasterise(int glyph, int pixelSize, float grow, int padding, GlyphBitmap bitmap)
    {
        stbtt_vertex* vertices = null;
        int count = stbtt_GetGlyphShape(m_Info, glyph, &vertices);
        try
        {
            if (count <= 0 || vertices == null) return false;
            float scale = stbtt_ScaleForMappingEmToPixels(m_Info, pixelSize);

            // the outline's bounds from its points, control points included (they hold the curves)
            int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
            void Include(int x, int y)
            {
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
            for (int i = 0; i < count; i++)
            {
                var v = vertices[i];
                Include(v.x, v.y);
                if (v.type == STBTT_vcurve || v.type == STBTT_vcubic) Include(v.cx, v.cy);
                if (v.type == STBTT_vcubic) Include(v.cx1, v.cy1);
            }
            if (maxX <= minX && maxY <= minY) return false;

            // pixels, y down from the baseline
            int left = (int)MathF.Floor(minX * scale - grow) - padding;
            int top = (int)MathF.Floor(-maxY * scale - grow) - padding;
            int width = (int)MathF.Ceiling(maxX * scale + grow) + padding - left;
            int height = (int)MathF.Ceiling(-minY * scale + grow) + padding - top;
            if (width <= 0 || height <= 0 || width > AtlasPacker.MaxPageSize || height > AtlasPacker.MaxPageSize) return false;

            bitmap.Reset(width, height, left, top);
            fixed (byte* target = bitmap.Pixels)
            fixed (byte* shifted = bitmap.Scratch)
            {
                Rasterise(vertices, count, scale, 0, 0, left, top, width, height, target);
                if (grow <= 0) return true;
                // the outline drawn again at offsets round a circle as wide as the growth (and round one half as
                // wide, for features thinner than that), keeping the most ink each pixel gets: every stroke grows
                // and its edges stay as sharp as the glyph's own
                int size = width * height;
                for (float radius = grow; ; radius *= 0.5f)
                {
                    int steps = OffsetsRound(radius);
                    for (int s = 0; s < steps; s++)
                    {
                        float angle = 2 * MathF.PI * s / steps;
                        Rasterise(vertices, count, scale, radius * MathF.Cos(angle), radius * MathF.Sin(angle), left, top, width, height, shifted);
                        for (int p = 0; p < size; p++)
                            if (shifted[p] > target[p]) target[p] = shifted[p];
                    }
                    if (radius < 1f) break;
                }
            }
            return true;
        }
        finally
        {
            if (vertices != null) stbtt_FreeShape(m_Info, vertices);
        }
    }

    /// <summary>
    /// How many offsets round a circle of this radius draw a grown outline whose edge between two of them is
    /// dented by at most a twentieth of a pixel: 8 for the half-pixel growth of text up to 24 pixels, 15 at 96.
    /// </summary>
    internal static int OffsetsRound(float radius)
    {
        const float MaxDent = 0.05f;
        if (radius <= MaxDent) return 8;
        return Math.Max(8, (int)MathF.Ceiling(MathF.PI / MathF.Acos(1 - MaxDent / radius)));
    }

    static void Rasterise(stbtt_vertex* vertices, int count, float scale, float shiftX, float shiftY, int left, int top, int width, int height, byte* pixels)
    {
        var target = new stbtt__bitmap { w = width, h = height, stride = width, pixels = pixels };
        // 0.35: how far (pixels) curves may stray from their flattened lines, stb's own choice
        stbtt_Rasterize(&target, 0.35f, vertices, count, scale, scale, shiftX, shiftY, left, top, 1, null, false);
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        m_Info.Dispose();
        m_View.SafeMemoryMappedViewHandle.ReleasePointer();
        m_View.Dispose();
        m_File.Dispose();
    }
}
