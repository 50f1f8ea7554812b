/*
 * Checks when Texture reads an image: Decode takes the size from the header and refuses bad
 * headers at once, while the pixels are decoded only when Pixels is first read. The images come
 * from TestPng.Encode, filled by the Pixels helper with a repeatable pattern. That lets decoded
 * data be compared byte for byte.
 */
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Tests.Archives;
using Xunit;

namespace PebbleStorm.Engine.Tests.Graphics;

public class TextureTests
{
    static byte[] Pixels(int w, int h)
    {
        var p = new byte[w * h * 4];
        // The cast wraps at 256 (i = 20 gives 265, stored as 9). All 72 bytes of a 6 by 3 image
        // differ, so swapped channels or rows would show.
        for (int i = 0; i < p.Length; i++) p[i] = (byte)(i * 13 + 5);
        return p;
    }

    [Fact]
    public void An_image_file_gives_its_size_at_once_and_its_pixels_when_asked()
    {
        var png = TestPng.Encode(6, 3, Pixels(6, 3));
        var texture = Texture.Decode("t", png);

        Assert.Equal((6, 3), (texture.Width, texture.Height));
        Assert.Same(png, texture.EncodedImage);
        Assert.False(texture.HasPixels);
        Assert.Equal(Pixels(6, 3), texture.Pixels);
        Assert.True(texture.HasPixels);
        // A second read must return the same array, not decode again.
        Assert.Same(texture.Pixels, texture.Pixels);
    }

    [Fact]
    public void A_texture_made_from_pixels_has_them_and_no_image_file()
    {
        var texture = new Texture("t", 2, 1, Pixels(2, 1));
        Assert.True(texture.HasPixels);
        Assert.Null(texture.EncodedImage);
    }

    /// <summary>
    /// Bytes 16 to 19 hold the width and byte 25 the colour type; a cut at 20 ends just before the
    /// height.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> Unreadable => new()
    {
        { "text", () => "not an image"u8.ToArray() },
        { "empty", () => [] },
        { "a PNG header of no width", () => { var png = TestPng.Encode(6, 3, Pixels(6, 3)); png.AsSpan(16, 4).Clear(); return png; } },
        { "a PNG header of an unknown colour type", () => { var png = TestPng.Encode(6, 3, Pixels(6, 3)); png[25] = 5; return png; } },
        { "a PNG cut inside its header", () => TestPng.Encode(6, 3, Pixels(6, 3))[..20] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Bytes_without_an_image_header_are_refused_at_once(string _, Func<byte[]> bytes) =>
        Assert.Throws<FormatException>(() => Texture.Decode("t", bytes()));

    [Fact]
    public void A_readable_header_over_a_broken_body_is_refused_when_the_pixels_are_asked_for()
    {
        var png = TestPng.Encode(6, 3, Pixels(6, 3));
        var broken = (byte[])png.Clone();
        // signature (8 bytes), size chunk (25), then the data chunk's length and type (8): its compressed data turns to junk
        broken.AsSpan(41, png.Length - 41 - 12).Fill(0xFF);
        // Decode succeeds because everything before byte 41 is intact. The 12 bytes spared at the
        // end are the empty IEND chunk.
        var texture = Texture.Decode("broken", broken);

        Assert.Equal((6, 3), (texture.Width, texture.Height));
        var e = Assert.Throws<FormatException>(() => texture.Pixels);
        // The late error must name the texture, since it surfaces far from the Decode call.
        Assert.Contains("broken", e.Message);
    }
}
