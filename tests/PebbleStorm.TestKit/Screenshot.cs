using StbImageSharp;

namespace PebbleStorm.TestKit;

/// <summary>
/// A PNG the game wrote (a screenshot), read back for its pixels. Decoded by stb_image, which shares no code
/// with the encoder that wrote it, so a broken file fails here rather than being read the way it was written.
/// </summary>
public sealed class Screenshot
{
    readonly byte[] m_Rgba;

    Screenshot(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        m_Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static Screenshot Load(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new Screenshot(image.Width, image.Height, image.Data);
    }

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> (top-left origin).</summary>
    public ScreenPixel GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width} x {Height} picture.");
        int o = (y * Width + x) * 4;
        return new ScreenPixel(m_Rgba[o], m_Rgba[o + 1], m_Rgba[o + 2], m_Rgba[o + 3]);
    }
}
