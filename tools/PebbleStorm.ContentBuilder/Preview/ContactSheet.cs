using PebbleStorm.ContentBuilder.Art;
using PebbleStorm.Engine.Archives;
using SkiaSharp;

namespace PebbleStorm.ContentBuilder.Preview;

/// <summary>
/// One PNG that shows everything the generators drew, read back from the built content: every brick
/// template assembled from its atlas sprites (face and ghost), then every atlas sprite by atlas.
/// </summary>
public static class ContactSheet
{
    const int Width = 1600;
    const int Pad = 16;

    public static void Render(ContentSet set, string path)
    {
        var atlases = LoadAtlases(set);
        var sections = new List<(string Title, int Height, Action<SKCanvas> Draw)>();

        sections.Add(("Bricks", 2 * BrickLooks.Size * 2 + Pad * 3, c =>
        {
            float x = Pad;
            foreach (var look in BrickLooks.All)
            {
                c.Save();
                c.Translate(x, Pad);
                c.Scale(2);
                DrawTemplate(c, BrickArt.BrickTemplate(look), atlases);
                c.Translate(0, BrickLooks.Size + Pad / 2f);
                DrawTemplate(c, BrickArt.GhostTemplate(look), atlases);
                c.Restore();
                x += BrickLooks.Size * 2 + Pad;
            }
        }));

        foreach (var ((archive, name), (bitmap, description)) in atlases)
        {
            var layout = Flow(description.Sprites.Select(s => (s.Rect[2], s.Rect[3])).ToList(), Width - 2 * Pad, 1f, 360);
            sections.Add(($"{archive}", layout.Height + 2 * Pad, c =>
            {
                for (int i = 0; i < description.Sprites.Count; i++)
                {
                    var s = description.Sprites[i];
                    var (x, y, scale) = layout.Places[i];
                    var dst = SKRect.Create(Pad + x, Pad + y, s.Rect[2] * scale, s.Rect[3] * scale);
                    using var frame = ArtKit.Stroke(new SKColor(0, 0, 0, 40), 1);
                    c.DrawRect(dst, frame);
                    c.DrawBitmap(bitmap, SKRect.Create(s.Rect[0], s.Rect[1], s.Rect[2], s.Rect[3]), dst);
                }
            }));
        }

        int total = sections.Sum(s => s.Height + 28);
        using var sheet = new SKBitmap(Width, total);
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(new SKColor(0xE9, 0xE4, 0xF2));
            int y = 0;
            using var font = new SKFont(SKTypeface.Default, 18);
            using var ink = ArtKit.Fill(ArtKit.Ink);
            foreach (var (title, height, draw) in sections)
            {
                canvas.DrawText(title, Pad, y + 20, font, ink);
                canvas.Save();
                canvas.Translate(0, y + 28);
                using (var back = ArtKit.Fill(new SKColor(0x8C, 0x93, 0xC0))) canvas.DrawRect(0, 0, Width, height, back);
                draw(canvas);
                canvas.Restore();
                y += height + 28;
            }
        }
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        foreach (var (bitmap, _) in atlases.Values) bitmap.Dispose();
    }

    static SortedDictionary<(string Archive, string Name), (SKBitmap Bitmap, AtlasDocument Description)> LoadAtlases(ContentSet set)
    {
        var result = new SortedDictionary<(string, string), (SKBitmap, AtlasDocument)>();
        foreach (var archive in set.ArchivePaths)
        {
            var objects = set.Objects(archive).ToDictionary(o => o.Name);
            foreach (var o in objects.Values.Where(o => o.Kind == ContentKind.Atlas))
            {
                var description = AtlasDocument.Parse(o.Data);
                var bitmap = SKBitmap.Decode(objects[description.Texture].Data);
                result[(archive, o.Name)] = (bitmap, description);
            }
        }
        return result;
    }

    /// <summary>Draws a template node tree from its rectangles and images (no components beyond images).</summary>
    static void DrawTemplate(SKCanvas c, Templates.TemplateNode node,
        SortedDictionary<(string Archive, string Name), (SKBitmap Bitmap, AtlasDocument Description)> atlases)
    {
        c.Save();
        // the canvas origin stands at the node's lower-left corner when called for the root
        DrawNode(c, node, atlases, new SKPoint(node.Size.X / 2, node.Size.Y / 2));
        c.Restore();
    }

    static void DrawNode(SKCanvas c, Templates.TemplateNode node,
        SortedDictionary<(string Archive, string Name), (SKBitmap Bitmap, AtlasDocument Description)> atlases, SKPoint centre)
    {
        foreach (var component in node.Components)
        {
            if (component.Type != "Image" || component.Get("Sprite") is not string reference) continue;
            var split = reference.IndexOf(':');
            var archive = reference[..split];
            var spriteName = reference[(split + 1)..];
            var atlas = atlases.First(a => a.Key.Archive == archive).Value;
            var s = atlas.Description.Sprites.First(x => x.Name == spriteName);
            var dst = SKRect.Create(centre.X - node.Size.X / 2, centre.Y - node.Size.Y / 2, node.Size.X, node.Size.Y);
            c.DrawBitmap(atlas.Bitmap, SKRect.Create(s.Rect[0], s.Rect[1], s.Rect[2], s.Rect[3]), dst);
        }
        foreach (var child in node.Children)
            DrawNode(c, child, atlases, new SKPoint(centre.X + child.Position.X, centre.Y - child.Position.Y));
    }

    static (int Height, List<(float X, float Y, float Scale)> Places) Flow(List<(int W, int H)> sizes, int width, float scale, float largest)
    {
        var places = new List<(float, float, float)>();
        float x = 0, y = 0, row = 0;
        foreach (var (w, h) in sizes)
        {
            float s = Math.Min(scale, largest / Math.Max(w, h));
            if (x + w * s > width) { x = 0; y += row + 8; row = 0; }
            places.Add((x, y, s));
            x += w * s + 8;
            row = Math.Max(row, h * s);
        }
        return ((int)(y + row), places);
    }
}
