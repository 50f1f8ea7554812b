namespace PebbleStorm.Engine.Graphics;

/// <summary>
/// An image in memory: RGBA bytes, 8 bits a channel, straight alpha, rows top to bottom. The window
/// uploads it on first draw and keeps it until <see cref="Version"/> changes or the texture is disposed.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Texture \"{name}\": {rgba.Length} bytes for {width}x{height}.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    /// <summary>Decodes a PNG (or another format the image reader knows) into a texture; bytes it cannot read are a <see cref="FormatException"/>.</summary>
    public static Texture Decode(string name, byte[] image)
    {
        StbImageSharp.ImageResult result;
        try { result = StbImageSharp.ImageResult.FromMemory(image, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new FormatException($"not a readable PNG image ({e.Message})", e); }
        return new Texture(name, result.Width, result.Height, result.Data);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    /// <summary>Bumped when the pixels change, so the window uploads them again.</summary>
    public int Version { get; private set; }
    public bool IsDisposed { get; private set; }

    public void MarkChanged() => Version++;
    public void Dispose() => IsDisposed = true;
}
