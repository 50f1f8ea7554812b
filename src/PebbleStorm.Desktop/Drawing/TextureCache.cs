using System.Runtime.InteropServices;
using PebbleStorm.Engine.Graphics;
using Raylib_cs;
using Texture = PebbleStorm.Engine.Graphics.Texture;

namespace PebbleStorm.Desktop.Drawing;

/// <summary>
/// GPU copies of the engine's textures, uploaded on first use and again when their pixels change.
/// A copy unused for a while, or whose texture was disposed, is released, so textures the game drops do
/// not pile up in video memory.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    const int UnusedFramesBeforeRelease = 600;
    // rows an upload takes at a time: a 2048-pixel-wide atlas goes up 512 KiB at a time
    const int StripRows = 64;

    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastUsed;
    }

    readonly Dictionary<Texture, Entry> m_Entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture> m_Released = new();
    int m_Frame;

    public unsafe uint Get(Texture texture)
    {
        if (!m_Entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Gpu = Upload(texture), Version = texture.Version };
            m_Entries[texture] = entry;
        }
        else if (entry.Version != texture.Version)
        {
            if (entry.Gpu.Format == PixelFormat.UncompressedR8G8B8A8)
                fixed (byte* pixels = texture.Pixels) Raylib.UpdateTexture(entry.Gpu, pixels);
            else
            {
                // changed pixels are RGBA in memory, whatever form the first upload took
                Raylib.UnloadTexture(entry.Gpu);
                entry.Gpu = Upload(texture);
            }
            entry.Version = texture.Version;
        }
        entry.LastUsed = m_Frame;
        return entry.Gpu.Id;
    }

    static unsafe Texture2D Upload(Texture texture)
    {
        Texture2D gpu;
        if (!texture.HasPixels && (UploadInStrips(texture, out gpu) || UploadEncoded(texture, out gpu))) return Configure(gpu);
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        return Configure(gpu);
    }

    /// <summary>
    /// Reads the texture's PNG file a strip of rows at a time straight into the new texture, so neither the
    /// managed heap nor the native one ever holds all its pixels: the biggest atlases would otherwise be in
    /// memory twice at the moment of upload (and the native copy's room stays with the process after).
    /// An opaque picture of 5-6-5-bit colours goes up as such, so the driver keeps 2 bytes a pixel, not 4.
    /// False for a file of a kind <see cref="PngRows"/> does not read, or one that turns out damaged.
    /// </summary>
    static unsafe bool UploadInStrips(Texture texture, out Texture2D gpu)
    {
        gpu = default;
        using var rows = PngRows.TryOpen(texture.EncodedImage!);
        if (rows == null || rows.Width != texture.Width || rows.Height != texture.Height) return false;
        var format = rows.IsRgb565 ? PixelFormat.UncompressedR5G6B5 : PixelFormat.UncompressedR8G8B8A8;
        uint id = Rlgl.LoadTexture(null, rows.Width, rows.Height, format, 1);
        if (id == 0) return false;
        gpu = new Texture2D { Id = id, Width = rows.Width, Height = rows.Height, Mipmaps = 1, Format = format };
        int stripBytes = rows.Width * (rows.IsRgb565 ? 2 : 4) * Math.Min(rows.Height, StripRows);
        byte* strip = (byte*)NativeMemory.Alloc((nuint)stripBytes);
        try
        {
            for (int y = 0; rows.RowsLeft > 0;)
            {
                var into = new Span<byte>(strip, stripBytes);
                int n = rows.IsRgb565 ? rows.ReadRgb565(into) : rows.Read(into);
                Raylib.UpdateTextureRec(gpu, new Rectangle(0, y, rows.Width, n), strip);
                y += n;
            }
            return true;
        }
        catch (FormatException)
        {
            Raylib.UnloadTexture(gpu);
            gpu = default;
            return false;
        }
        finally { NativeMemory.Free(strip); }
    }

    /// <summary>
    /// Decodes the texture's image file with raylib's own loader straight into native memory and uploads
    /// it, so the managed heap never holds the pixels of the archives' atlases. An image raylib cannot
    /// read, or reads at another size, goes the managed way instead (which reports what is wrong with it).
    /// </summary>
    static unsafe bool UploadEncoded(Texture texture, out Texture2D gpu)
    {
        gpu = default;
        var encoded = texture.EncodedImage!;
        Image image;
        fixed (byte* data = encoded)
        {
            sbyte* png = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            image = Raylib.LoadImageFromMemory(png, data, encoded.Length);
        }
        try
        {
            if (image.Data == null || image.Width != texture.Width || image.Height != texture.Height) return false;
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            gpu = Raylib.LoadTextureFromImage(image);
            return gpu.Id != 0;
        }
        finally
        {
            if (image.Data != null) Raylib.UnloadImage(image);
        }
    }

    static Texture2D Configure(Texture2D gpu)
    {
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>Called once a frame, after drawing.</summary>
    public void EndFrame()
    {
        m_Frame++;
        if (m_Frame % 60 != 0) return;
        foreach (var (texture, entry) in m_Entries)
            if (texture.IsDisposed || m_Frame - entry.LastUsed > UnusedFramesBeforeRelease) m_Released.Add(texture);
        foreach (var texture in m_Released)
        {
            Raylib.UnloadTexture(m_Entries[texture].Gpu);
            m_Entries.Remove(texture);
        }
        m_Released.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in m_Entries.Values) Raylib.UnloadTexture(entry.Gpu);
        m_Entries.Clear();
    }
}
