using System.Numerics;
using PebbleStorm.Engine.Archives;
using SkiaSharp;

namespace PebbleStorm.ContentBuilder.Art;

/// <summary>
/// Collects sprites drawn by code and packs them into one texture with its <see cref="AtlasDocument"/>
/// (one pixel is one UI unit).
/// Packing is shelf by shelf, tallest first, ties by name, so the layout depends only on the sprites.
/// Every sprite gets a margin whose pixels repeat its edge (so sampling at the edge of an opaque sprite
/// finds no seam), and transparent pixels take the colour of their visible neighbours (so filtering
/// blends no dark fringe into straight-alpha edges).
/// </summary>
public sealed class AtlasBuilder
{
    const int Margin = 2;

    sealed record Entry(string Name, int Width, int Height, Action<SKCanvas> Draw, Vector4 Border, Vector2 Pivot);

    readonly List<Entry> m_Entries = new();
    readonly HashSet<string> m_Names = new(StringComparer.Ordinal);

    /// <param name="name">The atlas object's name; its texture object is this name plus ".png".</param>
    public AtlasBuilder(string name) => Name = name;

    public string Name { get; }
    public string TextureName => Name + ".png";

    /// <summary>Adds a sprite of <paramref name="width"/> × <paramref name="height"/> pixels that
    /// <paramref name="draw"/> paints on a transparent canvas (origin top-left, y down).</summary>
    public void Add(string sprite, int width, int height, Action<SKCanvas> draw, Vector4 border = default, Vector2? pivot = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Sprite \"{sprite}\" has no area ({width}x{height}).");
        if (!m_Names.Add(sprite)) throw new InvalidOperationException($"The atlas \"{Name}\" already has a sprite \"{sprite}\".");
        m_Entries.Add(new Entry(sprite, width, height, draw, border, pivot ?? new Vector2(0.5f, 0.5f)));
    }

    /// <summary>
    /// A new atlas <paramref name="name"/> with copies of some of this atlas's sprites, drawn the same way: a
    /// screen that shows only those loads a small texture instead of this whole one.
    /// </summary>
    public AtlasBuilder Subset(string name, IEnumerable<string> sprites)
    {
        var subset = new AtlasBuilder(name);
        foreach (var sprite in sprites)
        {
            var entry = m_Entries.Find(e => e.Name == sprite)
                ?? throw new InvalidOperationException($"The atlas \"{Name}\" has no sprite \"{sprite}\" to copy into \"{name}\".");
            if (!subset.m_Names.Add(sprite)) throw new InvalidOperationException($"The atlas \"{name}\" already has a sprite \"{sprite}\".");
            subset.m_Entries.Add(entry);
        }
        return subset;
    }

    /// <summary>Packs the sprites and adds the texture and the atlas to <paramref name="set"/> under <paramref name="archivePath"/>.</summary>
    public void AddTo(ContentSet set, string archivePath)
    {
        var (png, description) = Build();
        set.Add(archivePath, TextureName, ArchiveObjectKind.Texture, png);
        set.Add(archivePath, Name, ArchiveObjectKind.Atlas, description.ToJsonBytes());
    }

    public (byte[] Png, AtlasDocument Description) Build()
    {
        if (m_Entries.Count == 0) throw new InvalidOperationException($"The atlas \"{Name}\" has no sprites.");
        var order = m_Entries.OrderByDescending(e => e.Height).ThenBy(e => e.Name, StringComparer.Ordinal).ToList();
        var places = Pack(order);
        // the texture ends where the sprites do, both ways: columns no shelf reaches would be held in memory
        // by every game that loads the atlas, for nothing
        int width = (places.Max(p => p.X + p.Entry.Width + Margin) + 3) / 4 * 4;
        int height = (places.Max(p => p.Y + p.Entry.Height + Margin) + 3) / 4 * 4;

        var pixels = new byte[width * height * 4];
        var sprites = new List<AtlasSpriteEntry>();
        foreach (var (entry, x, y) in places)
        {
            Blit(Render(entry), entry.Width, entry.Height, pixels, width, height, x, y);
            sprites.Add(new AtlasSpriteEntry(entry.Name, [x, y, entry.Width, entry.Height],
                [entry.Border.X, entry.Border.Y, entry.Border.Z, entry.Border.W], [entry.Pivot.X, entry.Pivot.Y]));
        }
        BleedColour(pixels, width, height);
        sprites.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return (PngWriter.Encode(width, height, pixels), new AtlasDocument { Name = Name, Texture = TextureName, Sprites = sprites });
    }

    /// <summary>Where each sprite goes: shelves across a power-of-two width that makes the texture about square.</summary>
    static List<(Entry Entry, int X, int Y)> Pack(List<Entry> order)
    {
        long area = order.Sum(e => (long)(e.Width + 2 * Margin) * (e.Height + 2 * Margin));
        int widest = order.Max(e => e.Width + 2 * Margin);
        int width = 256;
        while (width < widest || (long)width * width < area * 1.15) width *= 2;
        // a wide texture that stays far from square is fine; only avoid an endless strip
        var places = new List<(Entry, int, int)>();
        int shelfX = 0, shelfY = 0, shelfHeight = 0;
        foreach (var e in order)
        {
            int w = e.Width + 2 * Margin, h = e.Height + 2 * Margin;
            if (shelfX + w > width)
            {
                shelfY += shelfHeight;
                shelfX = 0;
                shelfHeight = 0;
            }
            places.Add((e, shelfX + Margin, shelfY + Margin));
            shelfX += w;
            shelfHeight = Math.Max(shelfHeight, h);
        }
        return places;
    }

    /// <summary>Draws one sprite and returns its straight-alpha RGBA pixels.</summary>
    static byte[] Render(Entry entry)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(entry.Width, entry.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            entry.Draw(canvas);
        }
        return Unpremultiply(bitmap);
    }

    /// <summary>Straight-alpha RGBA bytes of a premultiplied bitmap, rounded the same way every time.</summary>
    public static byte[] Unpremultiply(SKBitmap bitmap)
    {
        var premul = bitmap.GetPixelSpan();
        var result = new byte[premul.Length];
        for (int i = 0; i < premul.Length; i += 4)
        {
            int a = premul[i + 3];
            if (a == 0) continue;
            for (int c = 0; c < 3; c++) result[i + c] = (byte)Math.Min(255, (premul[i + c] * 255 + a / 2) / a);
            result[i + 3] = (byte)a;
        }
        return result;
    }

    static void Blit(byte[] source, int w, int h, byte[] target, int tw, int th, int x0, int y0)
    {
        // the sprite and its margin, whose pixels repeat the nearest edge pixel
        for (int y = -Margin; y < h + Margin; y++)
        {
            int ty = y0 + y;
            if (ty < 0 || ty >= th) continue;
            int sy = Math.Clamp(y, 0, h - 1);
            for (int x = -Margin; x < w + Margin; x++)
            {
                int tx = x0 + x;
                if (tx < 0 || tx >= tw) continue;
                int sx = Math.Clamp(x, 0, w - 1);
                Buffer.BlockCopy(source, (sy * w + sx) * 4, target, (ty * tw + tx) * 4, 4);
            }
        }
    }

    /// <summary>Gives fully transparent pixels next to visible ones the average colour of those
    /// neighbours (alpha stays 0), a few rings deep.</summary>
    static void BleedColour(byte[] pixels, int width, int height)
    {
        var known = new bool[width * height];
        for (int i = 0; i < known.Length; i++) known[i] = pixels[i * 4 + 3] != 0;
        var next = new List<int>();
        for (int pass = 0; pass < 4; pass++)
        {
            next.Clear();
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    int i = y * width + x;
                    if (known[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                            int j = ny * width + nx;
                            if (!known[j]) continue;
                            r += pixels[j * 4]; g += pixels[j * 4 + 1]; b += pixels[j * 4 + 2];
                            n++;
                        }
                    if (n == 0) continue;
                    pixels[i * 4] = (byte)(r / n);
                    pixels[i * 4 + 1] = (byte)(g / n);
                    pixels[i * 4 + 2] = (byte)(b / n);
                    next.Add(i);
                }
            if (next.Count == 0) break;
            foreach (var i in next) known[i] = true;
        }
    }
}
