using PebbleStorm.Desktop.Text;

namespace PebbleStorm.Desktop.Tests.Text;

public sealed class FontFaceTests : IDisposable
{
    internal const string MicroHei = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    internal const string DejaVuSans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    readonly string m_Folder = Directory.CreateTempSubdirectory("pebble-face-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, true);

    [SkippableFact]
    public void Each_face_of_a_collection_opens_by_its_index_and_no_further()
    {
        Skip.IfNot(File.Exists(MicroHei), "wqy-microhei is not installed");
        Assert.Equal(2, FontFace.FaceCount(MicroHei));
        using var proportional = FontFace.Open(MicroHei, 0)!;
        using var mono = FontFace.Open(MicroHei, 1)!;
        Assert.Equal("WenQuanYi Micro Hei", proportional.FamilyName);
        Assert.Equal("WenQuanYi Micro Hei Mono", mono.FamilyName);
        // really the second face, not the first read again: only it gives every Latin letter one width
        float Width(FontFace face, char c) => face.Advance(face.GlyphIndex(c));
        Assert.Equal(Width(mono, 'i'), Width(mono, 'W'));
        Assert.True(Width(proportional, 'i') < Width(proportional, 'W') * 0.5f);
        Assert.True(mono.Draws('開') && proportional.Draws('开'));
        Assert.Null(FontFace.Open(MicroHei, 2));
        Assert.Null(FontFace.Open(MicroHei, -1));
    }

    [SkippableFact]
    public void Metrics_and_raster_sizes_are_the_fonts_own_at_the_em_size()
    {
        Skip.IfNot(File.Exists(DejaVuSans), "DejaVu Sans is not installed");
        using var face = FontFace.Open(DejaVuSans)!;
        Assert.Equal(1, FontFace.FaceCount(DejaVuSans));
        Assert.Equal("DejaVu Sans", face.FamilyName);
        // DejaVu Sans: 2048 units to the em, ascender 1901, descender −483, "A" 1401 wide, "H" 1493 tall
        Assert.Equal(1901 / 2048f, face.Ascent, 4);
        Assert.Equal(483 / 2048f, face.Descent, 4);
        Assert.Equal(1401 / 2048f, face.Advance(face.GlyphIndex('A')), 4);

        // at 100 pixels to the em, an "H" stands 73 pixels on the baseline, inside its one texel of padding
        var bitmap = new GlyphBitmap();
        Assert.True(face.Rasterise(face.GlyphIndex('H'), 100, 0, 1, bitmap));
        var (inkTop, inkBottom) = InkRows(bitmap);
        Assert.Equal(0, bitmap.Top + inkBottom + 1);
        Assert.InRange(inkBottom - inkTop + 1, 73, 74);
        Assert.Equal(0, Row(bitmap, 0).Max());
        Assert.Equal(0, Row(bitmap, bitmap.Height - 1).Max());

        // a space has no ink and no bitmap
        Assert.False(face.Rasterise(face.GlyphIndex(' '), 24, 0, 1, bitmap));
        Assert.True(face.Advance(face.GlyphIndex(' ')) > 0);
    }

    [SkippableTheory]
    [InlineData(MicroHei, '开', 20)]
    [InlineData(MicroHei, '設', 36)]
    [InlineData(DejaVuSans, 'B', 24)]
    [InlineData(DejaVuSans, 'o', 96)]
    public void Bold_grows_every_stroke_and_stays_sharp(string file, char c, int pixelSize)
    {
        Skip.IfNot(File.Exists(file), $"{file} is not installed");
        using var face = FontFace.Open(file)!;
        var regular = new GlyphBitmap();
        var bold = new GlyphBitmap();
        float grow = GlyphAtlas.BoldStroke(pixelSize) / 2;
        Assert.True(face.Rasterise(face.GlyphIndex(c), pixelSize, 0, 1, regular));
        Assert.True(face.Rasterise(face.GlyphIndex(c), pixelSize, grow, 1, bold));

        // the box holds the grown outline (by whole pixels, so a half-pixel stroke may fit the same box), and
        // the ink grows by about the outline's length times the stroke
        Assert.True(bold.Left <= regular.Left && bold.Top <= regular.Top);
        Assert.True(bold.Left + bold.Width >= regular.Left + regular.Width && bold.Top + bold.Height >= regular.Top + regular.Height);
        int regularInk = Ink(regular), boldInk = Ink(bold);
        Assert.True(boldInk > regularInk * 1.15, $"bold {boldInk} against regular {regularInk}");
        // not blurred: more pixels are fully covered, not just more pixels a little
        Assert.True(Solid(bold) > Solid(regular), $"bold has {Solid(bold)} solid pixels, regular {Solid(regular)}");
        // every pixel the regular glyph covers is covered at least as much in bold (placed by their offsets)
        for (int y = 0; y < regular.Height; y++)
            for (int x = 0; x < regular.Width; x++)
            {
                int bx = x + regular.Left - bold.Left, by = y + regular.Top - bold.Top;
                Assert.True(bold.Pixels[by * bold.Width + bx] >= regular.Pixels[y * regular.Width + x], $"({x}, {y}) lost ink in bold");
            }
    }

    public static TheoryData<string, byte[]> BrokenFiles()
    {
        byte[] font = File.Exists(DejaVuSans) ? File.ReadAllBytes(DejaVuSans) : new byte[4096];
        return new()
        {
            { "empty.ttf", Array.Empty<byte>() },
            { "text.ttf", "not a font at all, only words"u8.ToArray() },
            // the table directory is whole, the tables it points at are cut off
            { "truncated.ttf", font[..2000] },
            // a collection header that promises faces past the end of the file
            { "short.ttc", [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 9, 0, 0, 0, 16] },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_file_that_is_not_a_whole_font_is_refused(string name, byte[] content)
    {
        var path = Path.Combine(m_Folder, name);
        File.WriteAllBytes(path, content);
        Assert.Null(FontFace.Open(path));
        Assert.Null(FontFace.Open(Path.Combine(m_Folder, "missing.ttf")));
    }

    static (int Top, int Bottom) InkRows(GlyphBitmap b)
    {
        int top = -1, bottom = -1;
        for (int y = 0; y < b.Height; y++)
            if (Row(b, y).Max() > 127)
            {
                if (top < 0) top = y;
                bottom = y;
            }
        return (top, bottom);
    }

    static byte[] Row(GlyphBitmap b, int y) => b.Pixels.AsSpan(y * b.Width, b.Width).ToArray();
    static int Ink(GlyphBitmap b) => b.Pixels.Take(b.Width * b.Height).Sum(p => p);
    static int Solid(GlyphBitmap b) => b.Pixels.Take(b.Width * b.Height).Count(p => p >= 250);
}
