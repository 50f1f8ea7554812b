using System.Buffers.Binary;

namespace PebbleStorm.Engine.Graphics;

/// <summary>
/// An image in memory: RGBA bytes, 8 bits a channel, straight alpha, rows top to bottom. The window
/// uploads it on first draw and keeps it until <see cref="Version"/> changes or the texture is disposed.
/// </summary>
public sealed class Texture
{
    byte[]? m_Pixels;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Texture \"{name}\": {rgba.Length} bytes for {width}x{height}.");
        Name = name;
        Width = width;
        Height = height;
        m_Pixels = rgba;
    }

    Texture(string name, int width, int height, byte[] encoded, bool _)
    {
        Name = name;
        Width = width;
        Height = height;
        EncodedImage = encoded;
    }

    /// <summary>
    /// A texture from a PNG (or another format the image reader knows): its size is read now, its pixels
    /// only when something asks for them, so a window that decodes the image itself never holds a managed
    /// copy of every atlas. Bytes whose header cannot be read are a <see cref="FormatException"/> here; a
    /// body that turns out unreadable is one when the pixels are first asked for.
    /// </summary>
    public static Texture Decode(string name, byte[] image)
    {
        if (TryReadPngSize(image, out int width, out int height)) return new Texture(name, width, height, image, true);
        return DecodeOther(name, image);
    }

    // apart, so that a PNG's way does not load the general reader just to compile its caller
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static Texture DecodeOther(string name, byte[] image)
    {
        StbImageSharp.ImageInfo? info;
        try { info = StbImageSharp.ImageInfo.FromStream(new MemoryStream(image, writable: false)); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new FormatException($"not a readable PNG image ({e.Message})", e); }
        if (info is not { Width: > 0, Height: > 0 } size) throw new FormatException("not a readable PNG image (unknown header)");
        return new Texture(name, size.Width, size.Height, image, true);
    }

    /// <summary>
    /// The size in a PNG file's leading header chunk, when it is a plain valid one: the archives' images
    /// are read this way without bringing in the general image reader, which then waits until pixels are
    /// needed. Anything unusual is left to that reader to judge.
    /// </summary>
    static bool TryReadPngSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        if (png.Length < 33 || !png[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])) return false;
        if (BinaryPrimitives.ReadInt32BigEndian(png[8..]) != 13 || !png.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        var header = png.Slice(16, 13);
        int w = BinaryPrimitives.ReadInt32BigEndian(header), h = BinaryPrimitives.ReadInt32BigEndian(header[4..]);
        byte depth = header[8], colour = header[9];
        bool known = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!known || header[10] != 0 || header[11] != 0 || header[12] > 1 || w is <= 0 or > MaxPngSide || h is <= 0 or > MaxPngSide) return false;
        (width, height) = (w, h);
        return true;
    }

    // the largest side the general image reader accepts
    const int MaxPngSide = 1 << 24;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, decoded from <see cref="EncodedImage"/> on first use when the texture was made from one.</summary>
    public byte[] Pixels => m_Pixels ??= DecodePixels();

    /// <summary>The image file this texture was made from (null when it was made from pixels).</summary>
    public byte[]? EncodedImage { get; }

    /// <summary>True once the pixels exist in memory: always for a texture made from pixels.</summary>
    public bool HasPixels => m_Pixels != null;

    /// <summary>Bumped when the pixels change, so the window uploads them again.</summary>
    public int Version { get; private set; }
    public bool IsDisposed { get; private set; }

    public void MarkChanged() => Version++;
    public void Dispose() => IsDisposed = true;

    byte[] DecodePixels()
    {
        StbImageSharp.ImageResult result;
        try { result = StbImageSharp.ImageResult.FromMemory(EncodedImage!, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new FormatException($"Texture \"{Name}\": not a readable PNG image ({e.Message})", e); }
        if (result.Width != Width || result.Height != Height)
            throw new FormatException($"Texture \"{Name}\": the image is {result.Width}x{result.Height}, its header said {Width}x{Height}.");
        return result.Data;
    }
}
