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
        var again = new ContentSet();
        ContentBuild.AddGenerated(again);
        Assert.Equal(content.Set.ArchivePaths, again.ArchivePaths);
        foreach (var archive in content.Set.ArchivePaths)
        {
            var first = content.Set.Objects(archive).ToList();
            var second = again.Objects(archive).ToList();
            Assert.Equal(first.Select(o => o.Name), second.Select(o => o.Name));
            for (int i = 0; i < first.Count; i++)
                Assert.True(first[i].Data.AsSpan().SequenceEqual(second[i].Data), $"{archive}/{first[i].Name} differs between two builds");
        }
    }

    [Fact]
    public void Packed_sprites_never_overlap_and_each_is_framed_by_copies_of_its_edge()
    {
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
                    var grown = r;
                    grown.Inflate(2, 2);
                    Assert.False(SKRectI.Intersect(grown, o) is { Width: > 0, Height: > 0 }, $"{name} and {other} touch");
                }
        }
        var red = rects.Single(x => x.Name == "Red").R;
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
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37 + i / 5 * 11);
        for (int i = 3; i < pixels.Length; i += 4) if (pixels[i] == 0) pixels[i - 1] = pixels[i - 2] = pixels[i - 3] = 0;
        var texture = ContentSetAssets.Decode("t", PngWriter.Encode(width, height, pixels));
        Assert.Equal(width, texture.Width);
        Assert.Equal(height, texture.Height);
        Assert.Equal(pixels, texture.Pixels);
    }

    [Fact]
    public void Atlases_are_stored_as_the_archive_reads_them()
    {
        foreach (var archive in content.Set.ArchivePaths.Where(a => a.StartsWith("Atlas/", StringComparison.Ordinal)))
        {
            var atlasObject = Assert.Single(content.Set.Objects(archive), o => o.Kind == ArchiveObjectKind.Atlas);
            var doc = AtlasDocument.Parse(atlasObject.Data);
            Assert.Contains(content.Set.Objects(archive), o => o.Name == doc.Texture && o.Kind == ArchiveObjectKind.Texture);
            Assert.NotEmpty(doc.Sprites);
        }
    }

    [Fact]
    public void The_contact_sheet_draws_everything_into_one_picture()
    {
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
