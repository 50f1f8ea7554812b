using System.Numerics;
using PebbleStorm.Engine.Graphics;

namespace PebbleStorm.Engine.Platform.Adverts;

/// <summary>
/// The pictures of the advert card, drawn in code in white and grey so that images tint them: a rounded
/// panel (sliced), a disc, a ring for the count-down, a cross for the close button, a shaded pebble, a soft
/// glow and a sparkle.
/// Made once per service, on the first show.
/// </summary>
public sealed class AdvertArt
{
    public AdvertArt()
    {
        Panel = Rounded("AdvertPanel", 96, 36, shade: 0.10f);
        Bar = Rounded("AdvertBar", 32, 14, shade: 0f);
        Disc = Make("AdvertDisc", 128, (x, y) => (1f, Circle(x, y, 64, 64, 62)));
        Ring = Make("AdvertRing", 128, (x, y) => (1f, Math.Min(Circle(x, y, 64, 64, 62), 1 - Circle(x, y, 64, 64, 50))));
        Cross = Make("AdvertCross", 64, (x, y) =>
            (1f, Math.Max(Segment(x, y, new Vector2(16, 16), new Vector2(48, 48), 5.5f), Segment(x, y, new Vector2(48, 16), new Vector2(16, 48), 5.5f))));
        Pebble = Make("AdvertPebble", 96, PebblePixel);
        Glow = Make("AdvertGlow", 128, (x, y) =>
        {
            float d = MathF.Sqrt((x - 64) * (x - 64) + (y - 64) * (y - 64)) / 64;
            return (1f, Math.Clamp(1 - d, 0, 1) * Math.Clamp(1 - d, 0, 1));
        });
        Sparkle = Make("AdvertSparkle", 48, (x, y) =>
        {
            // a four-pointed star: thin in the diagonals, bright in the middle
            float dx = MathF.Abs(x - 24) / 24, dy = MathF.Abs(y - 24) / 24;
            float star = 1 - MathF.Sqrt(dx) - MathF.Sqrt(dy);
            return (1f, Math.Clamp(star * 3, 0, 1));
        });
    }

    public Sprite Panel { get; }
    public Sprite Bar { get; }
    public Sprite Disc { get; }
    public Sprite Ring { get; }
    public Sprite Cross { get; }
    public Sprite Pebble { get; }
    public Sprite Glow { get; }
    public Sprite Sparkle { get; }

    /// <summary>A rounded square whose corners stay unstretched when sliced, a little darker towards the bottom.</summary>
    static Sprite Rounded(string name, int size, int radius, float shade)
    {
        var sprite = Make(name, size, (x, y) =>
        {
            float cx = Math.Clamp(x, radius, size - radius), cy = Math.Clamp(y, radius, size - radius);
            float alpha = Circle(x, y, cx, cy, radius);
            return (1f - shade * y / size, alpha);
        });
        return new Sprite(name, sprite.Texture, sprite.Rect, new Vector4(radius + 2, radius + 2, radius + 2, radius + 2));
    }

    /// <summary>A round stone lit from the upper left, with a soft highlight, in light grey for tinting.</summary>
    static (float Light, float Alpha) PebblePixel(float x, float y)
    {
        const float r = 44;
        float dx = x - 48, dy = y - 48;
        float alpha = Circle(x, y, 48, 48, r);
        float nx = dx / r, ny = dy / r;
        float nz = MathF.Sqrt(Math.Max(0, 1 - nx * nx - ny * ny));
        float light = Math.Clamp(0.72f + 0.28f * (-0.5f * nx - 0.5f * ny + 0.7f * nz), 0, 1);
        float specular = MathF.Pow(Math.Max(0, -0.45f * nx - 0.45f * ny + 0.77f * nz), 16) * 0.8f;
        return (Math.Min(1, light + specular), alpha);
    }

    /// <summary>Coverage of a disc at a pixel centre: 1 inside, 0 outside, a one-pixel soft rim.</summary>
    static float Circle(float x, float y, float cx, float cy, float r)
    {
        float dx = x - cx, dy = y - cy;
        return Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0, 1);
    }

    /// <summary>Coverage of a thick line from a to b with round ends.</summary>
    static float Segment(float x, float y, Vector2 a, Vector2 b, float halfWidth)
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        float d = Vector2.Distance(p, a + ab * t);
        return Math.Clamp(halfWidth - d + 0.5f, 0, 1);
    }

    /// <summary>A square texture from a function of the pixel centre giving grey level and coverage.</summary>
    static Sprite Make(string name, int size, Func<float, float, (float Light, float Alpha)> pixel)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var (light, alpha) = pixel(x + 0.5f, y + 0.5f);
                int i = (y * size + x) * 4;
                byte l = ToByte(light);
                rgba[i] = rgba[i + 1] = rgba[i + 2] = l;
                rgba[i + 3] = ToByte(alpha);
            }
        return new Sprite(name, new Texture(name, size, size, rgba), new PixelRect(0, 0, size, size));
    }

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);
}
