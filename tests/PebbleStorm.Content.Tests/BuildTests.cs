/*
 * Tests the content build from generator to stored archive. Some tests read the shared generated
 * set: they compare it with a second build, check how its atlases are stored and draw it as a
 * contact sheet. The others feed small hand-made sprites or pixels to AtlasBuilder and PngWriter,
 * decode the PNG again and compare pixels, covering packing, exact round trips and the 5-6-5
 * colour mode. None of them changes the shared set.
 */
using PebbleStorm.ContentBuilder.Art;
using PebbleStorm.ContentBuilder.Preview;
using PebbleStorm.ContentBuilder;
using PebbleStorm.Engine.Archives;
using SkiaSharp;

namespace PebbleStorm.Content.Tests;

[Collection(GeneratedContentCollection.Name)]
public sealed class BuildTests(GeneratedContent content)
{
    [Fact]
    public void Generating_again_gives_the_same_bytes_for_every_object()
    {
        // A second, separate set is filled in the same process, so anything that varies between
        // runs of the generators, such as unseeded randomness or the time, shows up as differing
        // bytes.
        var again = new ContentSet();
        ContentBuild.AddGenerated(again);
        Assert.Equal(content.Set.ArchivePaths, again.ArchivePaths);
        foreach (var archive in content.Set.ArchivePaths)
        {
            var first = content.Set.Objects(archive).ToList();
            var second = again.Objects(archive).ToList();
            // Equal name lists also mean equal counts and order, which lets the loop below pair
            // the objects by index.
            Assert.Equal(first.Select(o => o.Name), second.Select(o => o.Name));
            for (int i = 0; i < first.Count; i++)
                Assert.True(first[i].Data.AsSpan().SequenceEqual(second[i].Data), $"{archive}/{first[i].Name} differs between two builds");
        }
    }

    [Fact]
    public void Packed_sprites_never_overlap_and_each_is_framed_by_copies_of_its_edge()
    {
        // The sizes mix a very wide sprite, a single pixel and 40 tiles of differing width and
        // height (30 x 20, 31 x 21 and so on, the height starting over after 26), so the packer
        // has to fill uneven rows.
        var builder = new AtlasBuilder("Test");
        builder.Add("Red", 7, 5, c => c.Clear(SKColors.Red));
        builder.Add("Blue", 300, 3, c => c.Clear(SKColors.Blue));
        builder.Add("Dot", 1, 1, c => c.Clear(SKColors.White));
        for (int i = 0; i < 40; i++) builder.Add("Tile" + i, 30 + i, 20 + i % 7, c => c.Clear(SKColors.Green));
        var (png, doc) = builder.Build();
        var texture = ContentSetAssets.Decode("Test.png", png);

        var rects = doc.Sprites.Select(s => (s.Name, R: SKRectI.Create(s.Rect[0], s.Rect[1], s.Rect[2], s.Rect[3]))).ToList();
        foreach (var (name, r) in rects)
        {
            Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= texture.Width && r.Bottom <= texture.Height, $"{name} lies outside");
            foreach (var (other, o) in rects)
                if (other != name)
                {
                    // Growing one rectangle by 2 on each side demands a gap of at least 2 pixels.
                    // A sprite ending at x = 9 grows to 11: a neighbour starting at 11 only shares
                    // an edge, giving zero width, and passes, while one starting at 10 fails.
                    var grown = r;
                    grown.Inflate(2, 2);
                    Assert.False(SKRectI.Intersect(grown, o) is { Width: > 0, Height: > 0 }, $"{name} and {other} touch");
                }
        }
        var red = rects.Single(x => x.Name == "Red").R;
        // Reads a pixel's four bytes as one integer, so a single comparison covers colour and
        // alpha. The checks below look diagonally past two opposite corners, which need both a row
        // and a column of padding.
        int Pixel(int x, int y) => BitConverter.ToInt32(texture.Pixels, (y * texture.Width + x) * 4);
        Assert.Equal(Pixel(red.Left, red.Top), Pixel(red.Left - 1, red.Top - 1));
        Assert.Equal(Pixel(red.Right - 1, red.Bottom - 1), Pixel(red.Right, red.Bottom));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 9)]
    [InlineData(256, 5)]
    public void Written_pngs_read_back_to_the_same_straight_alpha_pixels(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        // A pattern that varies all four channels; the cast keeps the low byte, so i = 7 gives 259
        // + 11 = 270, stored as 14.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37 + i / 5 * 11);
        // Where alpha is 0 the colour is cleared too, so the exact comparison below does not
        // depend on an invisible colour surviving the round trip.
        for (int i = 3; i < pixels.Length; i += 4) if (pixels[i] == 0) pixels[i - 1] = pixels[i - 2] = pixels[i - 3] = 0;
        var texture = ContentSetAssets.Decode("t", PngWriter.Encode(width, height, pixels));
        Assert.Equal(width, texture.Width);
        Assert.Equal(height, texture.Height);
        Assert.Equal(pixels, texture.Pixels);
    }

    [Fact]
    public void A_565_atlas_holds_only_opaque_565_colours_that_keep_each_area_s_colour()
    {
        void Gradient(SKCanvas c)
        {
            using var p = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(256, 0),
                    [new SKColor(92, 190, 200), new SKColor(108, 198, 216)], SKShaderTileMode.Clamp),
            };
            c.DrawRect(0, 0, 256, 40, p);
        }
        // The same drawing is packed twice, in full colour and in 5-6-5. Both atlases hold one
        // sprite of the same size, so pixels can be compared at equal offsets once the texture
        // sizes are found equal.
        var exact = new AtlasBuilder("Exact");
        exact.Add("Sky", 256, 40, Gradient);
        var wide = ContentSetAssets.Decode("Exact.png", exact.Build().Png);
        var packed = new AtlasBuilder("Packed", rgb565: true);
        packed.Add("Sky", 256, 40, Gradient);
        var png = packed.Build().Png;
        Assert.True(png.AsSpan().IndexOf("sBIT"u8) > 0, "the file does not say its colours are 5-6-5-bit");
        var narrow = ContentSetAssets.Decode("Packed.png", png);
        Assert.Equal((wide.Width, wide.Height), (narrow.Width, narrow.Height));

        for (int i = 0; i < narrow.Pixels.Length; i += 4)
        {
            Assert.Equal(255, narrow.Pixels[i + 3]);
            // A channel passes only if widening its own top bits gives it back, which means it is
            // one of the levels 5 bits can express. Green is shifted by 2 instead of 3 because it
            // keeps 6 bits.
            Assert.Equal(narrow.Pixels[i], PngWriter.Widen(narrow.Pixels[i] >> 3, 5));
            Assert.Equal(narrow.Pixels[i + 1], PngWriter.Widen(narrow.Pixels[i + 1] >> 2, 6));
            Assert.Equal(narrow.Pixels[i + 2], PngWriter.Widen(narrow.Pixels[i + 2] >> 3, 5));
        }
        // a gentle gradient, a few levels across: each pixel is within a step of the exact colour, and each
        // 8 x 8 block keeps its average (plain rounding would show bands of one colour, a few levels off)
        int width = wide.Width;
        for (int by = 0; by + 8 <= 40; by += 8)
            for (int bx = 0; bx + 8 <= 256; bx += 8)
                for (int c = 0; c < 3; c++)
                {
                    double sum = 0;
                    for (int y = by; y < by + 8; y++)
                        for (int x = bx; x < bx + 8; x++)
                        {
                            // The 2 added to x and y skips the padding before the sprite, so this
                            // relies on the packer placing a lone sprite at (2, 2).
                            int i = ((y + 2) * width + x + 2) * 4 + c;
                            Assert.InRange(narrow.Pixels[i] - wide.Pixels[i], -12, 12);
                            sum += narrow.Pixels[i] - wide.Pixels[i];
                        }
                    // The sum covers 64 pixels of one channel, so a block may drift by 96 in
                    // total, 1.5 a pixel. Signs are kept so that pixels rounded up and down cancel
                    // out.
                    Assert.InRange(sum / 64, -1.5, 1.5);
                }
    }

    [Fact]
    public void A_565_atlas_refuses_a_see_through_sprite_and_the_writer_refuses_other_colours()
    {
        var atlas = new AtlasBuilder("Packed", rgb565: true);
        // The circle leaves the sprite's corners transparent. Adding it is accepted; the refusal
        // comes from Build and must name the sprite.
        atlas.Add("Dot", 10, 10, c => { using var p = new SKPaint { Color = SKColors.Red }; c.DrawCircle(5, 5, 4, p); });
        Assert.Contains("\"Dot\"", Assert.Throws<InvalidOperationException>(() => atlas.Build()).Message);

        byte[] Pixel(byte r, byte g, byte b, byte a) => [r, g, b, a];
        // This colour must be accepted, as an exception here fails the test. Each call after it
        // changes one channel by 1, so each refusal has a single cause: alpha, red, then green.
        PngWriter.EncodeRgb565(1, 1, Pixel(0xFF, 0x82, 0x08, 255));
        Assert.Throws<ArgumentException>(() => PngWriter.EncodeRgb565(1, 1, Pixel(0xFF, 0x82, 0x08, 254)));
        Assert.Throws<ArgumentException>(() => PngWriter.EncodeRgb565(1, 1, Pixel(0xFE, 0x82, 0x08, 255)));
        Assert.Throws<ArgumentException>(() => PngWriter.EncodeRgb565(1, 1, Pixel(0xFF, 0x83, 0x08, 255)));
    }

    [Fact]
    public void Atlases_are_stored_as_the_archive_reads_them()
    {
        foreach (var archive in content.Set.ArchivePaths.Where(a => a.StartsWith("Atlas/", StringComparison.Ordinal)))
        {
            // Exactly one atlas object is allowed per archive; none or two fail here. The texture
            // it names must then be in the same archive.
            var atlasObject = Assert.Single(content.Set.Objects(archive), o => o.Kind == ArchiveObjectKind.Atlas);
            var doc = AtlasDocument.Parse(atlasObject.Data);
            Assert.Contains(content.Set.Objects(archive), o => o.Name == doc.Texture && o.Kind == ArchiveObjectKind.Texture);
            Assert.NotEmpty(doc.Sprites);
        }
    }

    [Fact]
    public void The_contact_sheet_draws_everything_into_one_picture()
    {
        // The process id keeps test runs going on at the same time from sharing a file. The bitmap
        // is disposed at the end of the try block, before the file is deleted.
        string path = Path.Combine(Path.GetTempPath(), $"pebble-sheet-{Environment.ProcessId}.png");
        try
        {
            ContactSheet.Render(content.Set, path);
            using var sheet = SKBitmap.Decode(path);
            Assert.Equal(1600, sheet.Width);
            Assert.True(sheet.Height > 3000, $"the sheet is only {sheet.Height} pixels tall");
        }
        finally { File.Delete(path); }
    }
}
