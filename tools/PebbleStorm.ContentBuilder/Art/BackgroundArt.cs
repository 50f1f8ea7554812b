using SkiaSharp;
using static PebbleStorm.ContentBuilder.Art.ArtKit;

namespace PebbleStorm.ContentBuilder.Art;

/// <summary>
/// Full-screen pictures in two atlases, so that each screen loads only its own: "Backgrounds" in the
/// archive "Atlas/Backgrounds" holds "MenuBackground" (a bright sky over hills and a sea, with a few pieces
/// tumbling down), for the main menu and the update panel; "BattleBackgrounds" in "Atlas/BattleBackgrounds"
/// holds "BattleBackground" (a calm evening sea that lets the bricks stand out), both 720 × 1280, and the
/// rising-ocean layers "Wave1", "Wave2", "Wave3" (720 × 240, see-through wave bands whose crests repeat
/// across the width, meant to rise and fade over the bottom of a screen, several at once out of step).
/// Scattered details come from a seeded generator, so the pictures are the same every build.
/// </summary>
public static class BackgroundArt
{
    public const string AtlasArchivePath = "Atlas/Backgrounds";
    public const string AtlasName = "Backgrounds";
    public const string BattleAtlasArchivePath = "Atlas/BattleBackgrounds";
    public const string BattleAtlasName = "BattleBackgrounds";
    const int W = 720, H = 1280, WaveHeight = 240;

    public static void Generate(ContentSet set)
    {
        // the menu's picture is opaque and soft: kept in 5-6-5-bit colour, dithered, it looks the same and
        // the driver holds it in half the memory (the battle's background shares its atlas with see-through waves)
        var menu = new AtlasBuilder(AtlasName, rgb565: true);
        menu.Add("MenuBackground", W, H, DrawMenu);
        menu.AddTo(set, AtlasArchivePath);

        var atlas = new AtlasBuilder(BattleAtlasName);
        atlas.Add("BattleBackground", W, H, DrawBattle);
        atlas.Add("Wave1", W, WaveHeight, c => DrawWave(c, 2, 3, 18, 7, new SKColor(0xFF, 0xFF, 0xFF), 0.55f, 0.0f));
        atlas.Add("Wave2", W, WaveHeight, c => DrawWave(c, 3, 5, 14, 6, new SKColor(0xB8, 0xF1, 0xFF), 0.5f, 1.3f));
        atlas.Add("Wave3", W, WaveHeight, c => DrawWave(c, 4, 2, 12, 9, new SKColor(0x8F, 0xD8, 0xFF), 0.45f, 2.4f));
        atlas.AddTo(set, BattleAtlasArchivePath);
    }

    static void DrawMenu(SKCanvas c)
    {
        var all = new SKRect(0, 0, W, H);
        using (var p = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H),
                [new SKColor(0x5C, 0xBE, 0xFF), new SKColor(0x9F, 0xE0, 0xFF), new SKColor(0xFF, 0xF0, 0xD8)], [0f, 0.55f, 0.8f], SKShaderTileMode.Clamp),
        }) c.DrawRect(all, p);
        using (var p = Radial(590, 170, 260, Alpha(new SKColor(0xFF, 0xF6, 0xC8), 0.85f), Alpha(new SKColor(0xFF, 0xF6, 0xC8), 0))) c.DrawRect(all, p);
        Oval(c, 590, 170, 58, 58, Alpha(new SKColor(0xFF, 0xF4, 0xB8), 0.95f));

        var random = new Random(20240611);
        foreach (var (x, y, s) in new[] { (120f, 160f, 1.1f), (470f, 330f, 0.8f), (80f, 520f, 0.7f), (620f, 600f, 0.9f), (330f, 90f, 0.6f) })
            Cloud(c, x, y, s);

        // pieces tumbling down the sky, small and soft so the menu stays readable
        var pieces = new[] { ("Blue", 70f, 300f, -18f), ("Yellow", 640f, 420f, 14f), ("Red", 150f, 760f, 22f), ("Green", 600f, 860f, -12f), ("Pink", 520f, 110f, 8f), ("Violet", 40f, 980f, -25f) };
        foreach (var (name, x, y, angle) in pieces)
        {
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(angle);
            c.Scale(0.8f);
            c.Translate(-30, -30);
            using var layer = new SKPaint { Color = SKColors.White.WithAlpha(220) };
            c.SaveLayer(layer);
            BrickArt.DrawComplete(c, BrickLooks.Get(name));
            c.Restore();
            c.Restore();
        }

        Hills(c, 1040, 60, 0.008f, new SKColor(0x9B, 0xE0, 0x8A), 1.0f);
        Hills(c, 1090, 45, 0.011f, new SKColor(0x72, 0xCF, 0x6E), 2.1f);
        var sea = new SKRect(0, 1130, W, H);
        using (var p = Vertical(sea, new SKColor(0x4F, 0xD3, 0xEA), new SKColor(0x26, 0x9C, 0xD6))) c.DrawRect(sea, p);
        using (var p = Stroke(Alpha(SKColors.White, 0.7f), 3))
            for (int i = 0; i < 14; i++)
            {
                float x = (float)random.NextDouble() * W, y = 1150 + (float)random.NextDouble() * 110;
                c.DrawLine(x, y, x + 18 + (float)random.NextDouble() * 20, y, p);
            }
    }

    static void Cloud(SKCanvas c, float x, float y, float s)
    {
        using var p = Soft(Alpha(SKColors.White, 0.9f), 2);
        Oval(c, x, y, 70 * s, 26 * s, p);
        Oval(c, x - 30 * s, y - 14 * s, 34 * s, 28 * s, p);
        Oval(c, x + 18 * s, y - 24 * s, 40 * s, 34 * s, p);
        using var shade = Soft(Alpha(new SKColor(0xB5, 0xDD, 0xF5), 0.5f), 3);
        Oval(c, x + 6 * s, y + 12 * s, 60 * s, 10 * s, shade);
    }

    static void Hills(SKCanvas c, float baseY, float amplitude, float frequency, SKColor color, float phase)
    {
        using var path = new SKPath();
        path.MoveTo(0, H);
        for (int x = 0; x <= W; x += 8)
            path.LineTo(x, baseY - amplitude * (0.6f + 0.4f * MathF.Sin(x * frequency * MathF.Tau / 4 + phase)) - amplitude * 0.3f * MathF.Sin(x * frequency * 2.3f + phase * 2));
        path.LineTo(W, H);
        path.Close();
        using (var p = Vertical(new SKRect(0, baseY - amplitude * 1.4f, W, H), Lighten(color, 0.15f), Darken(color, 0.1f))) c.DrawPath(path, p);
    }

    static void DrawBattle(SKCanvas c)
    {
        var all = new SKRect(0, 0, W, H);
        using (var p = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H),
                [new SKColor(0x3A, 0x3C, 0x9A), new SKColor(0x4A, 0x62, 0xC6), new SKColor(0x2C, 0xA8, 0xC8)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
        }) c.DrawRect(all, p);

        var random = new Random(7001);
        for (int i = 0; i < 26; i++)
        {
            float x = (float)random.NextDouble() * W, y = (float)random.NextDouble() * H;
            float r = 20 + (float)random.NextDouble() * 70;
            using var p = Soft(Alpha(SKColors.White, 0.03f + 0.06f * (float)random.NextDouble()), r * 0.25f);
            Oval(c, x, y, r, r, p);
        }
        for (int i = 0; i < 60; i++)
        {
            float x = (float)random.NextDouble() * W, y = (float)random.NextDouble() * 520;
            float r = 0.8f + (float)random.NextDouble() * 1.6f;
            Oval(c, x, y, r, r, Alpha(SKColors.White, 0.35f + 0.5f * (float)random.NextDouble()));
        }
        foreach (var (x, y, s) in new[] { (90f, 120f, 9f), (640f, 220f, 7f), (560f, 60f, 5f), (40f, 400f, 6f) })
        {
            using var spark = StarPath(x, y, s, s * 0.3f, 4);
            using var p = Fill(Alpha(new SKColor(0xFF, 0xF4, 0xC0), 0.85f));
            c.DrawPath(spark, p);
        }

        // the sea floor: a soft dune with pebbles resting on it
        using var dune = new SKPath();
        dune.MoveTo(0, H);
        for (int x = 0; x <= W; x += 8) dune.LineTo(x, 1180 - 26 * MathF.Sin(x / (float)W * MathF.Tau * 1.5f + 0.6f));
        dune.LineTo(W, H);
        dune.Close();
        using (var p = Vertical(new SKRect(0, 1150, W, H), Alpha(new SKColor(0xFF, 0xE3, 0xB0), 0.55f), Alpha(new SKColor(0xE8, 0xB8, 0x7E), 0.7f))) c.DrawPath(dune, p);
        var pebbleColors = new[] { Palette.Blue, Palette.Pink, Palette.Yellow, Palette.Purple, Palette.Green, Palette.Orange };
        for (int i = 0; i < 22; i++)
        {
            float x = 16 + (float)random.NextDouble() * (W - 32);
            float y = 1200 + (float)random.NextDouble() * 70;
            float rx = 9 + (float)random.NextDouble() * 12, ry = rx * (0.55f + 0.2f * (float)random.NextDouble());
            var col = Mix(pebbleColors[i % pebbleColors.Length], new SKColor(0xF0, 0xD8, 0xB8), 0.45f);
            Oval(c, x, y + ry * 0.35f, rx, ry * 0.8f, Alpha(Darken(col, 0.4f), 0.4f));
            using (var p = Radial(x - rx * 0.3f, y - ry * 0.4f, rx * 1.4f, Lighten(col, 0.4f), col)) Oval(c, x, y, rx, ry, p);
        }
    }

    /// <summary>A wave band: a crest made of whole sine periods across the width (so copies side by side
    /// join), a foam line along it, and a body that fades out downwards.</summary>
    static void DrawWave(SKCanvas c, int periods, int ripples, float amplitude, float rippleAmplitude, SKColor color, float alpha, float phase)
    {
        float Crest(float x) => 40 + amplitude * MathF.Sin(x / W * MathF.Tau * periods + phase)
                                   + rippleAmplitude * MathF.Sin(x / W * MathF.Tau * periods * ripples + phase * 1.7f);
        using var body = new SKPath();
        body.MoveTo(0, WaveHeight);
        for (int x = 0; x <= W; x += 4) body.LineTo(x, Crest(x));
        body.LineTo(W, WaveHeight);
        body.Close();
        using (var p = Vertical(new SKRect(0, 20, W, WaveHeight), Alpha(color, alpha), Alpha(color, 0))) c.DrawPath(body, p);
        using var foam = new SKPath();
        foam.MoveTo(0, Crest(0));
        for (int x = 4; x <= W; x += 4) foam.LineTo(x, Crest(x));
        using (var p = Stroke(Alpha(SKColors.White, Math.Min(1, alpha + 0.3f)), 4)) c.DrawPath(foam, p);
        using (var p = Stroke(Alpha(SKColors.White, alpha * 0.5f), 2)) { c.Save(); c.Translate(0, 12); c.DrawPath(foam, p); c.Restore(); }
    }
}
