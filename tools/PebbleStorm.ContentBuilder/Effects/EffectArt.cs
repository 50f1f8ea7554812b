/*
 * Draws the particle sprites in code and adds them as one atlas to the ContentSet. AddAtlas
 * registers a name, a pixel size and a drawing callback per sprite with an AtlasBuilder, then
 * passes the set and archive path to it at the end. Coordinates in a callback are pixels of that
 * sprite, so resizing one means reworking its numbers. Shapes keep clear of the edges where blur
 * or antialiasing needs room.
 */
using PebbleStorm.ContentBuilder.Art;
using SkiaSharp;
using static PebbleStorm.ContentBuilder.Art.ArtKit;

namespace PebbleStorm.ContentBuilder.Effects;

/// <summary>
/// The particle sprites, the atlas "Effects" in the archive "Atlas/Effects". They are white (shards
/// shaded from white to gray) so each emitter colours them: "Glow", "Ring", "Flash", "Shard", "Spark",
/// "Star", "Smoke", "Beam", "Ray", "Confetti", "Dot".
/// </summary>
public static class EffectArt
{
    /// <summary>
    /// Templates refer to a sprite as archive path, colon, sprite name, such as
    /// "Atlas/Effects:Glow", so changing this path or a sprite name breaks those references.
    /// </summary>
    public const string AtlasArchivePath = "Atlas/Effects";
    public const string AtlasName = "Effects";

    public static void AddAtlas(ContentSet set)
    {
        var atlas = new AtlasBuilder(AtlasName);
        atlas.Add("Glow", 96, 96, c =>
        {
            // The gradient reaches zero alpha 47 pixels from the centre, just inside the 48 to the
            // edge, and Clamp keeps everything beyond it clear. Filling the whole square therefore
            // shows no corners. Alpha falls to 0.55 at about 12 pixels and 0.12 at about 28.
            using var p = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(48, 48), 47,
                    [SKColors.White, Alpha(SKColors.White, 0.55f), Alpha(SKColors.White, 0.12f), Alpha(SKColors.White, 0)], [0, 0.25f, 0.6f, 1], SKShaderTileMode.Clamp),
            };
            c.DrawRect(0, 0, 96, 96, p);
        });
        atlas.Add("Ring", 96, 96, c =>
        {
            // The blurred halo goes down first so that the crisp line on the same oval stays sharp
            // on top of it.
            using (var glow = Stroke(Alpha(SKColors.White, 0.6f), 7))
            {
                glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
                Oval(c, 48, 48, 40, 40, glow);
            }
            using (var p = Stroke(SKColors.White, 3)) Oval(c, 48, 48, 40, 40, p);
        });
        atlas.Add("Flash", 128, 128, c =>
        {
            // The 22 pixel margin around the rectangle leaves room for the soft edge to fade out
            // before the sprite ends.
            using var p = Soft(SKColors.White, 14);
            c.DrawRoundRect(new SKRect(22, 22, 106, 106), 30, 30, p);
        });
        atlas.Add("Shard", 16, 16, c =>
        {
            using var path = new SKPath();
            path.MoveTo(3, 5); path.LineTo(9, 1.5f); path.LineTo(14.5f, 6); path.LineTo(12, 14); path.LineTo(4, 13.5f); path.Close();
            // One path serves both fill and outline. The order matters: the outline covers the
            // edge of the fill, and the small highlight lies over both.
            using (var p = Vertical(new SKRect(0, 1, 16, 15), SKColors.White, new SKColor(0xB8, 0xB8, 0xC8))) c.DrawPath(path, p);
            using (var p = Stroke(Alpha(new SKColor(0x70, 0x70, 0x88), 0.8f), 1)) c.DrawPath(path, p);
            using (var p = Fill(Alpha(SKColors.White, 0.9f))) Oval(c, 7, 5.5f, 2, 1.2f, p);
        });
        atlas.Add("Spark", 32, 32, c =>
        {
            using var star = StarPath(16, 16, 15, 3.2f, 4);
            using (var p = Soft(Alpha(SKColors.White, 0.6f), 2)) c.DrawPath(star, p);
            using (var p = Fill(SKColors.White)) c.DrawPath(star, p);
        });
        atlas.Add("Star", 32, 32, c =>
        {
            using var star = StarPath(16, 17, 14, 6.5f);
            using var round = new SKPath();
            // GetFillPath turns the stroke into a shape of its own, a band straddling the star's
            // edge with a hollow middle. The union fills that middle with the star, giving one
            // solid outline about 1.5 pixels larger, drawn in a single pass.
            using (var p = Stroke(SKColors.White, 3)) p.GetFillPath(star, round);
            round.Op(star, SKPathOp.Union, round);
            using (var p = Fill(SKColors.White)) c.DrawPath(round, p);
        });
        atlas.Add("Smoke", 48, 48, c =>
        {
            // The three ovals share one translucent paint and overlap, so the puff is denser in
            // the middle: two layers at 0.85 give about 0.98.
            using var p = Soft(Alpha(SKColors.White, 0.85f), 4);
            Oval(c, 24, 27, 15, 12, p);
            Oval(c, 17, 21, 10, 9, p);
            Oval(c, 29, 18, 11, 10, p);
        });
        atlas.Add("Beam", 32, 128, c =>
        {
            // The beam is clear at the top and solid white at the bottom, passing 0.7 alpha at
            // about y = 90. The rectangle stays 7 pixels from the sides and 4 from the ends to
            // leave space for the blur.
            using var p = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 128),
                    [Alpha(SKColors.White, 0), Alpha(SKColors.White, 0.7f), SKColors.White], [0, 0.7f, 1], SKShaderTileMode.Clamp),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3),
            };
            c.DrawRoundRect(new SKRect(7, 4, 25, 124), 9, 9, p);
        });
        atlas.Add("Ray", 24, 256, c =>
        {
            using var path = new SKPath();
            // A thin diamond, widest at y = 128, where the gradient is also at full white; both
            // width and alpha run out towards the tips.
            path.MoveTo(12, 4); path.LineTo(20, 128); path.LineTo(12, 252); path.LineTo(4, 128); path.Close();
            using var p = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 256),
                    [Alpha(SKColors.White, 0), SKColors.White, Alpha(SKColors.White, 0)], [0, 0.5f, 1], SKShaderTileMode.Clamp),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f),
            };
            c.DrawPath(path, p);
        });
        atlas.Add("Confetti", 12, 16, c =>
        {
            using (var p = Vertical(new SKRect(0, 0, 12, 16), SKColors.White, new SKColor(0xD0, 0xD0, 0xDC))) c.DrawRoundRect(new SKRect(1, 1, 11, 15), 2.5f, 2.5f, p);
        });
        atlas.Add("Dot", 16, 16, c =>
        {
            // The gradient's radius equals half the sprite, so the dot has faded to nothing where
            // the oval meets the edge.
            using var p = Radial(8, 8, 8, SKColors.White, Alpha(SKColors.White, 0));
            Oval(c, 8, 8, 8, 8, p);
        });
        // Comes after the last sprite is registered. Running AddAtlas twice on one set would add
        // the same names again, which ContentSet refuses.
        atlas.AddTo(set, AtlasArchivePath);
    }
}
