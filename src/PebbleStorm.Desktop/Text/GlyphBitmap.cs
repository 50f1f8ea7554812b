namespace PebbleStorm.Desktop.Text;

/// <summary>
/// A rasterised glyph: its coverage, one byte a pixel in rows top down, and where it hangs from the pen
/// (pixels, y down). One is reused for every glyph, so its buffers are as large as the largest glyph so far.
/// </summary>
internal sealed class GlyphBitmap
{
    public byte[] Pixels { get; private set; } = new byte[64 * 64];
    /// <summary>Room for a second copy, where a bold glyph's shifted outlines are drawn before they are merged.</summary>
    internal byte[] Scratch { get; private set; } = new byte[64 * 64];
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Left { get; private set; }
    public int Top { get; private set; }

    internal void Reset(int width, int height, int left, int top)
    {
        if (Pixels.Length < width * height)
        {
            Pixels = new byte[width * height];
            Scratch = new byte[width * height];
        }
        Width = width;
        Height = height;
        Left = left;
        Top = top;
    }
}
