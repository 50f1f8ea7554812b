/*
 * Replays a DrawList onto a Skia canvas in list order, so later commands paint over earlier ones.
 * Paint gives each command its own clip and passes it to Quad or Text, which convert engine points
 * and colours through P and ToSk. Image converts a texture on its first use and keeps the result,
 * so one painter can serve many Paint calls. The kept images and both typefaces live until
 * Dispose, after which the painter must not be used.
 */
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.UI;
using SkiaSharp;

namespace PebbleStorm.ContentBuilder.Preview;

/// <summary>
/// Paints the engine's draw commands with SkiaSharp: textured quads as two triangles whose colour
/// multiplies the texture, flat quads as filled shapes, text with the system font. Close enough to the
/// window's drawing to judge the art, with no window.
/// </summary>
public sealed class DrawListPainter : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two textures with equal contents still get an image each.
    /// </summary>
    readonly Dictionary<Texture, SKImage> m_Images = new(ReferenceEqualityComparer.Instance);
    readonly SKTypeface m_Regular = SKTypeface.FromFamilyName(null, SKFontStyle.Normal);
    readonly SKTypeface m_Bold = SKTypeface.FromFamilyName(null, SKFontStyle.Bold);

    public void Paint(SKCanvas canvas, DrawList list)
    {
        foreach (ref readonly var cmd in list.Commands)
        {
            // Clips can only shrink by intersection, so without this Save and its Restore one
            // command's clip would also cut the commands after it.
            canvas.Save();
            if (cmd.HasClip) canvas.ClipRect(new SKRect(cmd.Clip.Left, cmd.Clip.Top, cmd.Clip.Right, cmd.Clip.Bottom));
            if (cmd.Kind == DrawCommandKind.Quad) Quad(canvas, cmd);
            else Text(canvas, cmd);
            canvas.Restore();
        }
    }

    void Quad(SKCanvas canvas, in DrawCommand cmd)
    {
        // Two triangles sharing the P0-P2 diagonal. Index 5 is therefore P3, which the flat branch
        // uses to walk the four corners in order.
        var positions = new[] { P(cmd.P0), P(cmd.P1), P(cmd.P2), P(cmd.P0), P(cmd.P2), P(cmd.P3) };
        var color = ToSk(cmd.Color);
        if (cmd.Texture == null)
        {
            using var flat = new SKPaint { IsAntialias = true, Color = color };
            using var path = new SKPath();
            path.AddPoly([positions[0], positions[1], positions[2], positions[5]]);
            canvas.DrawPath(path, flat);
            return;
        }
        var image = Image(cmd.Texture);
        float w = cmd.Texture.Width, h = cmd.Texture.Height;
        // An image shader is addressed in pixels, so normalised coordinates are scaled up: u = 0.5
        // on a texture 256 wide becomes 128.
        SKPoint T(System.Numerics.Vector2 uv) => new(uv.X * w, uv.Y * h);
        var texs = new[] { T(cmd.Uv0), T(cmd.Uv1), T(cmd.Uv2), T(cmd.Uv0), T(cmd.Uv2), T(cmd.Uv3) };
        var colors = Enumerable.Repeat(color, 6).ToArray();
        using var vertices = SKVertices.CreateCopy(SKVertexMode.Triangles, positions, texs, colors);
        using var shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear));
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawVertices(vertices, SKBlendMode.Modulate, paint);
    }

    void Text(SKCanvas canvas, in DrawCommand cmd)
    {
        if (cmd.Text.IsEmpty) return;
        string text = cmd.Text.ToString();
        var m = cmd.Transform;
        // The length of the transformed x axis, which rotation leaves alone: M11 = 0 and M12 = 2
        // still give 2.
        float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var centre = System.Numerics.Vector2.Transform(cmd.RectMin + cmd.RectSize / 2, m);
        var lowerLeft = System.Numerics.Vector2.Transform(cmd.RectMin, m);
        using var font = new SKFont(cmd.Bold ? m_Bold : m_Regular, cmd.FontSize * scale);
        float width = font.MeasureText(text);
        var metrics = font.Metrics;
        float x = cmd.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => lowerLeft.X,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => lowerLeft.X + cmd.RectSize.X * scale - width,
            _ => centre.X - width / 2,
        };
        // Skia's ascent is negative, so this finds the baseline that centres the line: ascent -16
        // and descent 4 put it 6 below the centre.
        float y = centre.Y - (metrics.Ascent + metrics.Descent) / 2;
        if (cmd.ShadowColor.A > 0)
            using (var shadow = new SKPaint { IsAntialias = true, Color = ToSk(cmd.ShadowColor) })
                canvas.DrawText(text, x + 2 * scale, y + 3 * scale, font, shadow);
        // A stroke straddles the glyph edge, so double width leaves OutlineWidth outside; the fill
        // comes last to go over the inner half.
        if (cmd.OutlineColor.A > 0 && cmd.OutlineWidth > 0)
            using (var outline = new SKPaint { IsAntialias = true, Color = ToSk(cmd.OutlineColor), Style = SKPaintStyle.Stroke, StrokeWidth = cmd.OutlineWidth * 2 * scale, StrokeJoin = SKStrokeJoin.Round })
                canvas.DrawText(text, x, y, font, outline);
        using var fill = new SKPaint { IsAntialias = true, Color = ToSk(cmd.Color) };
        canvas.DrawText(text, x, y, font, fill);
    }

    /// <summary>
    /// The pixels are copied at four bytes each, so later changes to a texture already drawn do not
    /// show.
    /// </summary>
    SKImage Image(Texture texture)
    {
        if (m_Images.TryGetValue(texture, out var image)) return image;
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        image = SKImage.FromPixelCopy(info, texture.Pixels, texture.Width * 4);
        m_Images[texture] = image;
        return image;
    }

    static SKPoint P(System.Numerics.Vector2 v) => new(v.X, v.Y);

    /// <summary>
    /// Clamped before the cast so that out-of-range channels saturate instead of wrapping: 1.2
    /// gives 255, and 0.5 gives 128.
    /// </summary>
    static SKColor ToSk(Color c) => new(
        (byte)MathF.Round(Math.Clamp(c.R, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(c.G, 0, 1) * 255),
        (byte)MathF.Round(Math.Clamp(c.B, 0, 1) * 255), (byte)MathF.Round(Math.Clamp(c.A, 0, 1) * 255));

    public void Dispose()
    {
        foreach (var image in m_Images.Values) image.Dispose();
        m_Images.Clear();
        m_Regular.Dispose();
        m_Bold.Dispose();
    }
}
