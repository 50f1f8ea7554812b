using SkiaSharp;
using static PebbleStorm.ContentBuilder.Art.ArtKit;

namespace PebbleStorm.ContentBuilder.Art;

/// <summary>
/// The art of the 2D scene "Scene/Demo/BrickParade": the meadow behind it as six tiles (the atlas
/// "Scene2D" in the archive "Atlas/Scene2D", sprites "Meadow0" … "Meadow5", 240 × 640 each, numbered like the
/// scene's cells: from the bottom-left, row by row), and the hopping brick hero, the frame animation
/// "BrickHero/Hop" (the atlas "Hop" in the archive "Animation/BrickHero", 12 frames "hop_0" … "hop_11" of
/// 200 × 260: crouch, leap, hang, land and squash, blinking once).
/// </summary>
public static class Scene2DArt
{
    public const string MeadowArchivePath = "Atlas/Scene2D";
    public const string MeadowAtlasName = "Scene2D";
    public const string HeroArchivePath = "Animation/BrickHero";
    public const string HopAtlasName = "Hop";
    public const int HopFrames = 12;
    public const int TileWidth = 240, TileHeight = 640, Columns = 3, Rows = 2;
    public const int HeroWidth = 200, HeroHeight = 260;
    const int W = TileWidth * Columns, H = TileHeight * Rows;

    public static void Generate(ContentSet set)
    {
        var meadow = new AtlasBuilder(MeadowAtlasName);
        for (int i = 0; i < Columns * Rows; i++)
        {
            int column = i % Columns, row = i / Columns;
            // cell rows count from the bottom, picture rows from the top
            float left = column * TileWidth, top = (Rows - 1 - row) * TileHeight;
            meadow.Add("Meadow" + i, TileWidth, TileHeight, c =>
            {
                c.Translate(-left, -top);
                DrawMeadow(c);
            });
        }
        meadow.AddTo(set, MeadowArchivePath);

        var hop = new AtlasBuilder(HopAtlasName);
        for (int f = 0; f < HopFrames; f++)
        {
            int frame = f;
            hop.Add("hop_" + frame, HeroWidth, HeroHeight, c => DrawHero(c, frame), pivot: new System.Numerics.Vector2(0.5f, 0f));
        }
        hop.AddTo(set, HeroArchivePath);
    }

    /// <summary>The whole 720 × 1280 meadow: sky, sun, clouds, two rows of hills and a flowered lawn.</summary>
    static void DrawMeadow(SKCanvas c)
    {
        var all = new SKRect(0, 0, W, H);
        using (var p = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H * 0.7f),
                [new SKColor(0x6C, 0xC4, 0xFF), new SKColor(0xC8, 0xEE, 0xFF)], [0f, 1f], SKShaderTileMode.Clamp),
        }) c.DrawRect(all, p);
        using (var p = Radial(560, 220, 220, Alpha(new SKColor(0xFF, 0xF6, 0xC8), 0.9f), Alpha(new SKColor(0xFF, 0xF6, 0xC8), 0))) c.DrawRect(all, p);
        Oval(c, 560, 220, 62, 62, new SKColor(0xFF, 0xF0, 0xA8));
        foreach (var (x, y, s) in new[] { (150f, 300f, 1f), (420f, 470f, 0.8f), (640f, 600f, 0.6f), (90f, 640f, 0.7f) })
            Cloud(c, x, y, s);

        Hills(c, 760, 120, new SKColor(0x8E, 0xD8, 0x7A), 0.4f);
        Hills(c, 860, 90, new SKColor(0x6C, 0xC4, 0x5E), 1.7f);
        using (var p = Vertical(new SKRect(0, 930, W, H), new SKColor(0x5B, 0xB8, 0x4E), new SKColor(0x3F, 0x96, 0x3C)))
            c.DrawRect(new SKRect(0, 930, W, H), p);
        var random = new Random(11);
        var petals = new[] { Palette.Pink, Palette.Yellow, SKColors.White, Palette.Purple };
        for (int i = 0; i < 70; i++)
        {
            float x = random.NextSingle() * W, y = 960 + random.NextSingle() * 300;
            using var stem = Stroke(new SKColor(0x2E, 0x7D, 0x32), 2f);
            c.DrawLine(x, y, x, y + 10, stem);
            Oval(c, x, y, 5, 5, petals[i % petals.Length]);
            Oval(c, x, y, 2, 2, Palette.Gold);
        }
    }

    static void Cloud(SKCanvas c, float x, float y, float s)
    {
        var white = Alpha(SKColors.White, 0.92f);
        Oval(c, x, y, 70 * s, 34 * s, white);
        Oval(c, x - 45 * s, y + 8 * s, 42 * s, 26 * s, white);
        Oval(c, x + 48 * s, y + 6 * s, 46 * s, 28 * s, white);
        Oval(c, x + 5 * s, y - 22 * s, 40 * s, 30 * s, white);
    }

    static void Hills(SKCanvas c, float baseY, float height, SKColor color, float phase)
    {
        using var path = new SKPath();
        path.MoveTo(0, H);
        for (int x = 0; x <= W; x += 12)
            path.LineTo(x, baseY - height * (0.5f + 0.5f * MathF.Sin(x / 130f + phase)));
        path.LineTo(W, H);
        path.Close();
        using var p = Fill(color);
        c.DrawPath(path, p);
    }

    /// <summary>
    /// One frame of the hop. The body is a blue brick that crouches (frames 0-2), leaps (3-5), hangs at the
    /// top (6-7), falls (8-9) and lands squashed (10-11); its shadow on the grass shrinks while it is up.
    /// </summary>
    static void DrawHero(SKCanvas c, int frame)
    {
        ReadOnlySpan<float> lift = [0, 0, 0, 30, 70, 100, 112, 108, 80, 36, 0, 0];
        ReadOnlySpan<float> squash = [0.06f, 0.14f, 0.2f, -0.12f, -0.08f, -0.02f, 0, 0, -0.06f, -0.1f, 0.22f, 0.1f];
        float up = lift[frame], k = squash[frame];
        float w = 120 * (1 + k * 0.6f), h = 120 * (1 - k);
        float cx = HeroWidth / 2f, bottom = HeroHeight - 8 - up;

        float shadow = 1 - up / 160f;
        Oval(c, cx, HeroHeight - 8, 62 * shadow, 10 * shadow, Alpha(new SKColor(0x1E, 0x3A, 0x1E), 0.35f));

        var body = new SKRect(cx - w / 2, bottom - h, cx + w / 2, bottom);
        Block(c, body, 22, Palette.Blue, lip: 6f, outline: 2.5f);
        Gloss(c, body);

        float eyeY = body.Top + h * 0.42f;
        bool blink = frame == 7;
        foreach (float side in new[] { -1f, 1f })
        {
            float ex = cx + side * w * 0.2f;
            if (blink)
            {
                using var lid = Stroke(Ink, 3.5f);
                c.DrawLine(ex - 9, eyeY, ex + 9, eyeY, lid);
            }
            else Eye(c, ex, eyeY, 9, 11 * (1 - k * 0.5f));
            BlushSpot(c, cx + side * w * 0.33f, eyeY + 18, 10, 6);
        }
        if (up > 50) OpenMouth(c, new SKRect(cx - 12, eyeY + 16, cx + 12, eyeY + 34));
        else Smile(c, cx - 14, cx + 14, eyeY + 22, 7);
    }
}
