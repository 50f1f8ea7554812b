using SkiaSharp;

namespace PebbleStorm.ContentBuilder.Art;

/// <summary>
/// The drawing vocabulary every picture of the game shares, so that bricks, icons and the skin look like
/// one family: soft rounded shapes, gentle top-to-bottom gradients, a thin outline a shade darker than the
/// fill, a glossy highlight, and faces inked in a deep plum rather than black.
/// </summary>
public static class ArtKit
{
    /// <summary>The colour of eyes, mouths and other face lines.</summary>
    public static readonly SKColor Ink = new(0x3B, 0x2A, 0x4A);
    public static readonly SKColor Blush = new(0xFF, 0x6F, 0x9A);
    public static readonly SKColor Tongue = new(0xFF, 0x7E, 0x8E);
    public static readonly SKColor Cream = new(0xFF, 0xF8, 0xEC);

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
        (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
        (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Lighten(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);

    /// <summary>Darker towards a deep violet instead of black, which keeps shadows warm.</summary>
    public static SKColor Darken(SKColor c, float t) => Mix(c, new SKColor(0x2A, 0x1E, 0x3C, c.Alpha), t);

    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)MathF.Round(Math.Clamp(a, 0, 1) * 255));

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Vertical(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), [top, bottom], SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(float cx, float cy, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), radius, [inner, outer], SKShaderTileMode.Clamp),
    };

    public static SKPaint Soft(SKColor color, float blur) => new()
    {
        IsAntialias = true, Color = color, Style = SKPaintStyle.Fill,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur),
    };

    public static void Oval(SKCanvas c, float cx, float cy, float rx, float ry, SKPaint paint) =>
        c.DrawOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), paint);

    public static void Oval(SKCanvas c, float cx, float cy, float rx, float ry, SKColor color)
    {
        using var p = Fill(color);
        Oval(c, cx, cy, rx, ry, p);
    }

    /// <summary>
    /// A candy block: a darker lip at the bottom, a gradient face above it, a light rim, a gloss spot and
    /// a thin outline. <paramref name="lip"/> is how far the lip shows below the face.
    /// </summary>
    public static void Block(SKCanvas c, SKRect r, float radius, SKColor color, float lip = 4f, float outline = 1.5f)
    {
        using (var p = Fill(Darken(color, 0.30f))) c.DrawRoundRect(r, radius, radius, p);
        var face = new SKRect(r.Left, r.Top, r.Right, r.Bottom - lip);
        using (var p = Vertical(face, Lighten(color, 0.28f), color)) c.DrawRoundRect(face, radius, radius, p);
        var rim = face;
        rim.Inflate(-2f, -2f);
        using (var p = Stroke(Alpha(Lighten(color, 0.55f), 0.55f), 1.4f)) c.DrawRoundRect(rim, radius - 2, radius - 2, p);
        Gloss(c, r);
        using (var p = Stroke(Darken(color, 0.48f), outline)) c.DrawRoundRect(Inset(r, outline / 2), radius, radius, p);
    }

    /// <summary>The glossy highlight of a rounded shape, near its top-left corner.</summary>
    public static void Gloss(SKCanvas c, SKRect r)
    {
        float w = r.Width, h = r.Height;
        c.Save();
        c.RotateDegrees(-18, r.Left + w * 0.28f, r.Top + h * 0.18f);
        using (var p = Fill(Alpha(SKColors.White, 0.55f))) Oval(c, r.Left + w * 0.28f, r.Top + h * 0.18f, w * 0.17f, h * 0.075f, p);
        c.Restore();
        using (var p = Fill(Alpha(SKColors.White, 0.75f))) Oval(c, r.Left + w * 0.55f, r.Top + h * 0.12f, w * 0.035f, w * 0.035f, p);
    }

    public static SKRect Inset(SKRect r, float by)
    {
        r.Inflate(-by, -by);
        return r;
    }

    /// <summary>An inked eye with two highlights.</summary>
    public static void Eye(SKCanvas c, float cx, float cy, float rx, float ry)
    {
        Oval(c, cx, cy, rx, ry, Ink);
        Oval(c, cx + rx * 0.32f, cy - ry * 0.36f, rx * 0.4f, rx * 0.4f, SKColors.White);
        Oval(c, cx - rx * 0.3f, cy + ry * 0.4f, rx * 0.2f, rx * 0.2f, Alpha(SKColors.White, 0.8f));
    }

    /// <summary>A smile from (x0, y) to (x1, y) sagging by <paramref name="depth"/>.</summary>
    public static void Smile(SKCanvas c, float x0, float x1, float y, float depth, float width = 2.2f)
    {
        using var path = new SKPath();
        path.MoveTo(x0, y);
        path.QuadTo((x0 + x1) / 2, y + depth * 2, x1, y);
        using var p = Stroke(Ink, width);
        c.DrawPath(path, p);
    }

    /// <summary>An open laughing mouth: a flat top, a round bottom, a tongue.</summary>
    public static void OpenMouth(SKCanvas c, SKRect r)
    {
        using var path = new SKPath();
        float k = r.Height * 0.25f;
        path.MoveTo(r.Left + k, r.Top);
        path.LineTo(r.Right - k, r.Top);
        path.QuadTo(r.Right, r.Top, r.Right, r.Top + k);
        path.CubicTo(r.Right, r.Bottom, r.Left, r.Bottom, r.Left, r.Top + k);
        path.QuadTo(r.Left, r.Top, r.Left + k, r.Top);
        path.Close();
        using (var p = Fill(Ink)) c.DrawPath(path, p);
        c.Save();
        c.ClipPath(path, antialias: true);
        Oval(c, r.MidX, r.Bottom - r.Height * 0.05f, r.Width * 0.3f, r.Height * 0.38f, Tongue);
        c.Restore();
    }

    public static void BlushSpot(SKCanvas c, float cx, float cy, float rx, float ry, float alpha = 0.5f)
    {
        using var p = Soft(Alpha(Blush, alpha), 1.2f);
        Oval(c, cx, cy, rx, ry, p);
    }

    /// <summary>A five-pointed star centred on (cx, cy), the first point upwards.</summary>
    public static SKPath StarPath(float cx, float cy, float outer, float inner, int points = 5)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float x = cx + r * MathF.Cos(a), y = cy + r * MathF.Sin(a);
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        return path;
    }
}
