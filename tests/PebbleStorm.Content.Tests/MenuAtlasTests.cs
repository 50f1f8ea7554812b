/*
 * Guards the small menu atlas from three sides. The template files of the first screens are read
 * from the source tree, and each sprite they name must come from the menu or background atlas and
 * exist there. The menu sprites must match the skin's sprites pixel for pixel, and
 * AtlasBuilder.Subset is tested alone on a hand-made atlas. AssertSame does the comparing for the
 * last two.
 */
using System.Text.Json;
using PebbleStorm.ContentBuilder.Art;
using PebbleStorm.ContentBuilder.Preview;
using PebbleStorm.Engine.Graphics;
using SkiaSharp;

namespace PebbleStorm.Content.Tests;

/// <summary>The first screens (the content update's panel and the main menu) draw from small atlases of their own.</summary>
[Collection(GeneratedContentCollection.Name)]
public sealed class MenuAtlasTests(GeneratedContent content)
{
    /// <summary>
    /// Walks up from the test binaries' folder to the first one holding the solution file, so the
    /// tests need to run from inside the source tree.
    /// </summary>
    static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "PebbleStorm.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("The source tree (PebbleStorm.slnx) is not above " + AppContext.BaseDirectory);
        }
    }

    [Theory]
    [InlineData("UI/Panels/LoginPanel.json")]
    [InlineData("Builtin/HotUpdatePanel.json")]
    public void A_first_screen_names_only_the_menu_atlas_and_the_backgrounds(string file)
    {
        var named = new List<string>();
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "content", "Templates", file))))
            CollectSprites(doc.RootElement, named);
        Assert.NotEmpty(named);
        foreach (var reference in named)
        {
            // A reference is the atlas path, a colon and the sprite name; the last colon splits
            // it. "Atlas/X:Ok" has it at 7, giving "Atlas/X" and "Ok". Requiring more than 0
            // rejects both a missing colon (-1) and an empty atlas path.
            int colon = reference.LastIndexOf(':');
            Assert.True(colon > 0, $"\"{reference}\" names no atlas");
            string atlas = reference[..colon];
            Assert.True(atlas is UiSkinArt.MenuAtlasArchivePath or BackgroundArt.AtlasArchivePath,
                $"{file} draws \"{reference}\": the whole atlas \"{atlas}\" would be uploaded for the first screen");
            Assert.NotNull(content.Assets.Atlas(atlas)!.GetSprite(reference[(colon + 1)..]));
        }
    }

    [Fact]
    public void Every_menu_sprite_looks_exactly_like_the_skin_sprite_of_its_name()
    {
        var menu = content.Assets.Atlas(UiSkinArt.MenuAtlasArchivePath)!;
        var skin = content.Assets.Atlas(UiSkinArt.AtlasArchivePath)!;
        Assert.NotEmpty(menu.Sprites);
        foreach (var sprite in menu.Sprites)
            AssertSame(skin.GetSprite(sprite.Name) ?? throw new Xunit.Sdk.XunitException($"the skin has no \"{sprite.Name}\""), sprite);
        // the point of the copy: a texture far smaller than the skin's
        Assert.True(menu.Sprites.First().Texture.Pixels.Length * 3 < skin.Sprites.First().Texture.Pixels.Length);
    }

    [Fact]
    public void A_subset_copies_the_named_sprites_and_refuses_one_its_source_lacks()
    {
        var builder = new AtlasBuilder("Source");
        builder.Add("Wide", 300, 40, c => c.Clear(SKColors.Blue));
        // The smoothed ring has partly transparent pixels, and its border and pivot values all
        // differ, so a lost or swapped one would show in AssertSame.
        builder.Add("Ring", 30, 30, c =>
        {
            using var p = new SKPaint { Color = SKColors.Red, IsStroke = true, StrokeWidth = 4, IsAntialias = true };
            c.DrawCircle(15, 15, 11, p);
        }, new System.Numerics.Vector4(3, 4, 5, 6), new System.Numerics.Vector2(0.25f, 0.75f));
        builder.Add("Dot", 5, 5, c => c.Clear(SKColors.Yellow));
        var (sourcePng, sourceDoc) = builder.Build();
        var source = sourceDoc.ToAtlas("Source", ContentSetAssets.Decode("Source.png", sourcePng));

        var subset = builder.Subset("Small", ["Ring", "Dot"]);
        Assert.Equal("Small.png", subset.TextureName);
        var (png, doc) = subset.Build();
        var small = doc.ToAtlas("Small", ContentSetAssets.Decode("Small.png", png));
        Assert.Equal(["Dot", "Ring"], small.Sprites.Select(s => s.Name).Order());
        foreach (var sprite in small.Sprites) AssertSame(source.GetSprite(sprite.Name)!, sprite);
        Assert.True(small.Sprites.First().Texture.Width < 300, "the wide sprite left out still sets the texture's width");

        // Both refusals come from Subset itself, before any Build: one for an unknown name, which
        // the message must give, and one for a name asked for twice.
        var e = Assert.Throws<InvalidOperationException>(() => builder.Subset("Other", ["Dot", "Missing"]));
        Assert.Contains("\"Missing\"", e.Message);
        Assert.Throws<InvalidOperationException>(() => builder.Subset("Twice", ["Dot", "Dot"]));
    }

    /// <summary>
    /// Compares two sprites that may lie at different places in different textures. The size check
    /// comes first because the pixel loop takes its length from the expected row. Alpha must match
    /// everywhere, colour only where alpha is not 0: (9, 0, 0, 0) equals (0, 0, 0, 0), but alpha 1
    /// against 0 fails.
    /// </summary>
    static void AssertSame(Sprite expected, Sprite actual)
    {
        Assert.Equal(expected.Size, actual.Size);
        Assert.Equal(expected.Border, actual.Border);
        Assert.Equal(expected.Pivot, actual.Pivot);
        // the colour of a fully transparent pixel is only what the packer bled into it from whatever lies near
        for (int y = 0; y < actual.Rect.Height; y++)
        {
            var want = Row(expected, y);
            var got = Row(actual, y);
            for (int i = 0; i < want.Length; i += 4)
                if (want[i + 3] != got[i + 3] || (want[i + 3] != 0 && !want.Slice(i, 4).SequenceEqual(got.Slice(i, 4))))
                    Assert.Fail($"\"{actual.Name}\" differs from its source at ({i / 4}, {y})");
        }
    }

    /// <summary>
    /// A view of one sprite row inside the texture's bytes, y counted from the sprite's top. In a
    /// texture 64 wide, row 1 of a sprite at (2, 2) starts at byte (3 * 64 + 2) * 4 = 776.
    /// </summary>
    static ReadOnlySpan<byte> Row(Sprite s, int y) =>
        s.Texture.Pixels.AsSpan(((s.Rect.Y + y) * s.Texture.Width + s.Rect.X) * 4, s.Rect.Width * 4);

    /// <summary>
    /// Walks the whole JSON tree depth first and adds each string property called "Sprite", repeats
    /// included. A "Sprite" of another kind is searched like any other value, and plain values end
    /// the recursion.
    /// </summary>
    static void CollectSprites(JsonElement e, List<string> found)
    {
        if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) CollectSprites(item, found);
        if (e.ValueKind != JsonValueKind.Object) return;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "Sprite" && p.Value.ValueKind == JsonValueKind.String) found.Add(p.Value.GetString()!);
            else CollectSprites(p.Value, found);
        }
    }
}
