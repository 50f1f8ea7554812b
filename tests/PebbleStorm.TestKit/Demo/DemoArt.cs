using PebbleStorm.Engine.Audio;
using PebbleStorm.Engine.Graphics;

namespace PebbleStorm.TestKit.Demo;

/// <summary>The demo screen's pictures and sound, made in code: a shaded pebble, a rounded button face and a "pop".</summary>
public static class DemoArt
{
    /// <summary>A round pebble, lit from the upper left, with a soft antialiased rim.</summary>
    public static Sprite Pebble(int size = 128)
    {
        var pixels = new byte[size * size * 4];
        float r = size * 0.5f - 1;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size * 0.5f, dy = y + 0.5f - size * 0.5f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Math.Clamp(r - d + 0.5f, 0, 1);
                // light from the upper left: brighter where the surface faces it
                float nx = dx / r, ny = dy / r;
                float nz = MathF.Sqrt(Math.Max(0, 1 - nx * nx - ny * ny));
                float light = Math.Clamp(0.35f + 0.65f * (-0.5f * nx - 0.5f * ny + 0.7f * nz), 0, 1);
                float highlight = MathF.Pow(Math.Max(0, -0.4f * nx - 0.4f * ny + 0.82f * nz), 24);
                int i = (y * size + x) * 4;
                pixels[i] = Byte(0.30f * light + highlight);
                pixels[i + 1] = Byte(0.62f * light + highlight);
                pixels[i + 2] = Byte(0.86f * light + highlight);
                pixels[i + 3] = Byte(alpha);
            }
        return new Sprite("Pebble", new Texture("DemoPebble", size, size, pixels), new PixelRect(0, 0, size, size));
    }

    /// <summary>A white rounded rectangle for sliced buttons; the corners stay unstretched.</summary>
    public static Sprite RoundedBox(int size = 48, int radius = 16)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float alpha = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0, 1);
                float shade = 1f - 0.12f * y / size;
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = Byte(shade);
                pixels[i + 3] = Byte(alpha);
            }
        return new Sprite("RoundedBox", new Texture("DemoBox", size, size, pixels), new PixelRect(0, 0, size, size),
            new System.Numerics.Vector4(radius, radius, radius, radius));
    }

    /// <summary>
    /// A short "pop": a sine that glides from 880 Hz down to 440 Hz with a quick attack and an exponential
    /// decay, plus a faint octave above for brightness. Mono, 44.1 kHz, about 0.18 s.
    /// </summary>
    public static AudioClip Pop(int sampleRate = 44100)
    {
        int frames = (int)(sampleRate * 0.18f);
        var samples = new float[frames];
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / sampleRate;
            float progress = (float)i / frames;
            double frequency = 880 * Math.Pow(0.5, progress);
            phase += 2 * Math.PI * frequency / sampleRate;
            float attack = Math.Min(1f, t / 0.004f);
            float decay = MathF.Exp(-t * 22f);
            samples[i] = 0.5f * attack * decay * (float)(Math.Sin(phase) + 0.25 * Math.Sin(2 * phase));
        }
        return new AudioClip("pop", samples, 1, sampleRate);
    }

    static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);
}
