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
        StbImageSharp.ImageInfo? info;
        try { info = StbImageSharp.ImageInfo.FromStream(new MemoryStream(image, writable: false)); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new FormatException($"not a readable PNG image ({e.Message})", e); }
        if (info is not { Width: > 0, Height: > 0 } size) throw new FormatException("not a readable PNG image (unknown header)");
        return new Texture(name, size.Width, size.Height, image, true);
    }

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
