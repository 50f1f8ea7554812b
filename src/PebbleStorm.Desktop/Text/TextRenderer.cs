using System.Numerics;
using System.Text;
using PebbleStorm.Desktop.Drawing;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.UI;
using Color = PebbleStorm.Engine.Graphics.Color;
using TextLayout = PebbleStorm.Engine.Rendering.TextLayout;

namespace PebbleStorm.Desktop.Text;

/// <summary>
/// Draws text commands: lays the text out in the label's own units (so wrapping does not change with the
/// window size), rasterises each glyph at the pixel size it appears at, and places it. Text that is not
/// turned sits on whole pixels, which keeps it crisp; turned text follows its node's transform exactly.
/// Shadow first, then the outline (eight offset copies), then the text itself.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    const int MaxPixelSize = 400;

    static readonly Vector2[] s_OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    readonly FontSet m_Fonts;
    readonly GlyphAtlas m_Atlas;
    readonly DrawListRenderer m_Quads;
    readonly TextLayout m_Layout = new();

    public TextRenderer(FontSet fonts, DrawListRenderer quads)
    {
        m_Fonts = fonts;
        m_Quads = quads;
        m_Atlas = new GlyphAtlas(fonts);
        m_Atlas.Cleared += quads.Flush;
    }

    public void Draw(in DrawCommand cmd)
    {
        var text = cmd.Text.Span;
        int fontSize = (int)cmd.FontSize;
        var t = cmd.Transform;
        float scale = MathF.Sqrt(t.M11 * t.M11 + t.M12 * t.M12);
        if (text.IsEmpty || fontSize <= 0 || !(scale > 0)) return;
        float exactSize = fontSize * scale;
        int pixelSize = RasterSize(exactSize);
        // the bitmaps are drawn at this factor; 1 for text at rest, near 1 for large or animated sizes
        float stretch = exactSize / pixelSize;

        m_Layout.Layout(text, m_Fonts, fontSize, cmd.Bold, cmd.Wrap ? cmd.RectSize.X : float.PositiveInfinity);

        if (cmd.ShadowColor.A > 0)
        {
            float d = MathF.Max(1.5f / scale, fontSize * 0.06f);
            Pass(cmd, text, fontSize, pixelSize, scale, stretch, cmd.ShadowColor, new Vector2(d, -d));
        }
        if (cmd.OutlineColor.A > 0 && cmd.OutlineWidth > 0)
            foreach (var dir in s_OutlineDirections)
                Pass(cmd, text, fontSize, pixelSize, scale, stretch, cmd.OutlineColor, dir * cmd.OutlineWidth);
        Pass(cmd, text, fontSize, pixelSize, scale, stretch, cmd.Color, Vector2.Zero);
    }

    /// <summary>
    /// The size glyphs are rasterised at: the exact pixel size up to 48, beyond that rounded to steps of 4
    /// and then 8. Text whose scale is tweened (a punching score) thus reuses a bounded set of bitmaps
    /// instead of rasterising every glyph anew in every frame.
    /// </summary>
    static int RasterSize(float exact)
    {
        int px = Math.Clamp((int)MathF.Round(exact), 1, MaxPixelSize);
        if (px <= 48) return px;
        int step = px <= 96 ? 4 : 8;
        return Math.Min(MaxPixelSize, (px + step / 2) / step * step);
    }

    void Pass(in DrawCommand cmd, ReadOnlySpan<char> text, int fontSize, int pixelSize, float scale, float stretch, Color color, Vector2 offset)
    {
        var t = cmd.Transform;
        // not turned, not mirrored: glyphs can sit on whole pixels at their rasterised size
        bool upright = MathF.Abs(t.M12) < 1e-4f && MathF.Abs(t.M21) < 1e-4f && t.M11 > 0 && t.M22 < 0;

        var lines = m_Layout.Lines;
        float lineStep = fontSize * cmd.LineSpacing;
        float block = (lines.Count - 1) * lineStep + m_Fonts.LineHeight(fontSize);
        float top = cmd.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => cmd.RectMin.Y + cmd.RectSize.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => cmd.RectMin.Y + block,
            _ => cmd.RectMin.Y + (cmd.RectSize.Y + block) * 0.5f,
        };
        float ascent = m_Fonts.Ascent * fontSize;

        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float x = cmd.Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => cmd.RectMin.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => cmd.RectMin.X + cmd.RectSize.X - line.Width,
                _ => cmd.RectMin.X + (cmd.RectSize.X - line.Width) * 0.5f,
            };
            float baseline = top - ascent - i * lineStep;

            var span = text.Slice(line.Start, line.Length);
            while (!span.IsEmpty)
            {
                Rune.DecodeFromUtf16(span, out var rune, out int used);
                span = span[used..];
                int cp = rune.Value;
                var glyph = m_Atlas.Get(cp, pixelSize, cmd.Bold);
                if (glyph.Width > 0)
                {
                    var pen = new Vector2(x, baseline) + offset;
                    if (upright) Upright(glyph, Vector2.Transform(pen, t), stretch, color);
                    else Turned(glyph, pen, scale / stretch, t, color);
                }
                x += m_Fonts.Advance(cp) * fontSize;
            }
        }
    }

    void Upright(in GlyphAtlas.Glyph g, Vector2 penPixel, float stretch, Color color)
    {
        float x0, y0, x1, y1;
        if (stretch == 1f)
        {
            // whole pixels, one texel a pixel: the sharpest text there is
            x0 = MathF.Round(penPixel.X) + g.Left;
            y0 = MathF.Round(penPixel.Y) + g.Top;
            x1 = x0 + g.Width;
            y1 = y0 + g.Height;
        }
        else
        {
            x0 = penPixel.X + g.Left * stretch;
            y0 = penPixel.Y + g.Top * stretch;
            x1 = x0 + g.Width * stretch;
            y1 = y0 + g.Height * stretch;
        }
        Emit(g, new Vector2(x0, y1), new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), color);
    }

    void Turned(in GlyphAtlas.Glyph g, Vector2 pen, float scale, in Matrix3x2 t, Color color)
    {
        // the glyph box in the label's units (y up), hanging from the pen as it does in pixels (y down)
        float l = pen.X + g.Left / scale, r = pen.X + (g.Left + g.Width) / scale;
        float up = pen.Y - g.Top / scale, down = pen.Y - (g.Top + g.Height) / scale;
        Emit(g,
            Vector2.Transform(new Vector2(l, down), t), Vector2.Transform(new Vector2(l, up), t),
            Vector2.Transform(new Vector2(r, up), t), Vector2.Transform(new Vector2(r, down), t), color);
    }

    void Emit(in GlyphAtlas.Glyph g, Vector2 lowerLeft, Vector2 upperLeft, Vector2 upperRight, Vector2 lowerRight, Color color)
    {
        float page = g.PageSize;
        float u0 = g.X / page, v0 = g.Y / page, u1 = (g.X + g.Width) / page, v1 = (g.Y + g.Height) / page;
        m_Quads.Quad(g.Texture, lowerLeft, upperLeft, upperRight, lowerRight,
            new Vector2(u0, v1), new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), color);
    }

    public void Dispose() => m_Atlas.Dispose();
}
