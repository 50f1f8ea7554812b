using StbImageWriteSharp;

namespace PebbleStorm.Engine.Graphics;

/// <summary>Writes pixels as a PNG file.</summary>
public static class PngFile
{
    /// <summary>
    /// Writes <paramref name="rgb"/> (3 bytes a pixel, rows top to bottom) as a 24-bit RGB PNG at
    /// <paramref name="path"/>, making its folder when missing. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the file cannot be written.
    /// </summary>
    public static void WriteRgb(string path, int width, int height, byte[] rgb)
    {
        if (width <= 0 || height <= 0 || rgb.Length != width * height * 3)
            throw new ArgumentException($"{rgb.Length} bytes are not the RGB pixels of {width}x{height}.", nameof(rgb));
        Platform.SafeFile.CreateParentFolder(path);
        using var stream = File.Create(path);
        new ImageWriter().WritePng(rgb, width, height, ColorComponents.RedGreenBlue, stream);
    }
}
