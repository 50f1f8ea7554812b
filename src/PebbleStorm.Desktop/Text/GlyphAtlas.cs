using System.Runtime.InteropServices;
using Raylib_cs;

namespace PebbleStorm.Desktop.Text;

/// <summary>
/// Glyphs rasterised (stb_truetype, through <see cref="FontFace"/>) at the exact pixel size they are drawn at, packed into a few grey-and-alpha
/// pages (white, coverage in alpha; the driver hands them to the shader as RGBA) that raylib samples: half the
/// memory of RGBA pages for the same glyphs. <see cref="AtlasPacker"/> decides where each goes and how large
/// each page is. When every page is full the atlas starts over; the caller flushes what it batched first
/// (<see cref="Cleared"/>).
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    const int Padding = 1;

    /// <summary>Where a glyph sits in the atlas (a page of <paramref name="PageSize"/> texels a side) and how it
    /// hangs from the pen position (pixels, y down).</summary>
    public readonly record struct Glyph(uint Texture, int PageSize, int X, int Y, int Width, int Height, int Left, int Top);

    readonly record struct Key(int Codepoint, int PixelSize, bool Bold);

    readonly FontSet m_Fonts;
    readonly Dictionary<Key, Glyph> m_Glyphs = new();
    readonly AtlasPacker m_Packer = new();
    readonly List<Texture2D> m_Pages = new();
    readonly GlyphBitmap m_Bitmap = new();
    byte[] m_Scratch = new byte[64 * 64 * 2];

    public GlyphAtlas(FontSet fonts) => m_Fonts = fonts;

    /// <summary>Raised before the pages are wiped for reuse, so that batched quads that sample them are drawn first.</summary>
    public event Action? Cleared;

    public Glyph Get(int codepoint, int pixelSize, bool bold)
    {
        var key = new Key(codepoint, pixelSize, bold);
        if (m_Glyphs.TryGetValue(key, out var glyph)) return glyph;
        glyph = Rasterise(codepoint, pixelSize, bold);
        m_Glyphs[key] = glyph;
        return glyph;
    }

    unsafe Glyph Rasterise(int codepoint, int pixelSize, bool bold)
    {
        var face = m_Fonts.FaceFor(codepoint);
        if (face == null) return default;
        // fake bold: every stroke grows by half this width on each side, as faces with a real bold are rare
        // among CJK fonts
        float stroke = bold ? BoldStroke(pixelSize) : 0f;
        var bitmap = m_Bitmap;
        if (!face.Rasterise(face.GlyphIndex(codepoint), pixelSize, stroke * 0.5f, Padding, bitmap)) return default;
        int width = bitmap.Width, height = bitmap.Height;

        var (page, x, y) = Allocate(width, height);
        int bytes = width * height * 2;
        if (m_Scratch.Length < bytes) m_Scratch = new byte[bytes];
        var coverage = bitmap.Pixels;
        for (int i = 0; i < width * height; i++)
        {
            m_Scratch[2 * i] = 255;
            m_Scratch[2 * i + 1] = coverage[i];
        }
        fixed (byte* pixels = m_Scratch)
            Raylib.UpdateTextureRec(page, new Rectangle(x, y, width, height), pixels);
        return new Glyph(page.Id, page.Width, x, y, width, height, bitmap.Left, bitmap.Top);
    }

    /// <summary>The width (pixels) a bold glyph's outline is stroked with at a size.</summary>
    internal static float BoldStroke(int pixelSize) => MathF.Max(1f, pixelSize / 24f);

    (Texture2D Page, int X, int Y) Allocate(int width, int height)
    {
        if (!m_Packer.TryPlace(width, height, out var spot))
        {
            Cleared?.Invoke();
            Clear();
            m_Packer.TryPlace(width, height, out spot);
        }
        if (spot.Page == m_Pages.Count) m_Pages.Add(NewPage(m_Packer.PageSize(spot.Page)));
        return (m_Pages[spot.Page], spot.X, spot.Y);
    }

    static unsafe Texture2D NewPage(int size)
    {
        // the blank page is made outside the managed heap, which would otherwise keep its room after the upload
        void* blank = NativeMemory.AllocZeroed((nuint)(size * size * 2));
        Texture2D texture;
        try
        {
            var image = new Image { Data = blank, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(image);
        }
        finally { NativeMemory.Free(blank); }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    void Clear()
    {
        foreach (var page in m_Pages) Raylib.UnloadTexture(page);
        m_Pages.Clear();
        m_Packer.Reset();
        m_Glyphs.Clear();
    }

    public void Dispose() => Clear();
}
