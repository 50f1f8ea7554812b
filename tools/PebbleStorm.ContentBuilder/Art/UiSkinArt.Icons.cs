/*
 * Builds the icon group of the skin atlas from vector paths. AddIcons hands each drawing to Icon,
 * which registers it at the common size and wraps it in a shadowed layer. Inside, filled shapes go
 * through StickerPath and open strokes through Lines; both lay the dark edge down first and the
 * white on top. Coordinates are units in a 56-unit square whose centre is (28, 28).
 */
using SkiaSharp;
using static PebbleStorm.ContentBuilder.Art.ArtKit;

namespace PebbleStorm.ContentBuilder.Art;

// White sticker icons, drawn to sit on the round buttons of any colour: their edge is a see-through
// night-blue, so it darkens whatever colour lies below instead of clashing with it.
public static partial class UiSkinArt
{
    const int IconSize = 56;
    /// <summary>
    /// Built from other classes' values alone: the order in which static fields are initialised
    /// across the files of a partial class is not defined, so it must not lean on a static field
    /// from another one.
    /// </summary>
    static readonly SKColor s_IconEdge = Alpha(Palette.Night, 0.55f);

    static void AddIcons(AtlasBuilder atlas)
    {
        Icon(atlas, "PauseIcon", c =>
        {
            using var bars = new SKPath();
            bars.AddRoundRect(new SKRect(15, 12, 24, 44), 4, 4);
            bars.AddRoundRect(new SKRect(32, 12, 41, 44), 4, 4);
            StickerPath(c, bars, SKColors.White, s_IconEdge, 5);
        });
        Icon(atlas, "CloseIcon", c =>
        {
            using var x = new SKPath();
            // The second MoveTo starts a new contour, so the two diagonals are not joined by a
            // line.
            x.MoveTo(16, 16); x.LineTo(40, 40); x.MoveTo(40, 16); x.LineTo(16, 40);
            Lines(c, x, 8);
        });
        Icon(atlas, "PlayIcon", c =>
        {
            using var tri = new SKPath();
            tri.MoveTo(19, 12); tri.LineTo(44, 28); tri.LineTo(19, 44); tri.Close();
            using var round = new SKPath();
            // GetFillPath turns the 6-unit stroke into a filled outline, which reaches 3 units
            // beyond the triangle. That outline alone is a ring with an open middle, so the union
            // with the triangle closes it.
            using (var p = Stroke(SKColors.White, 6)) p.GetFillPath(tri, round);
            round.Op(tri, SKPathOp.Union, round);
            StickerPath(c, round, SKColors.White, s_IconEdge, 5);
        });
        Icon(atlas, "GearIcon", c =>
        {
            using var gear = new SKPath();
            for (int i = 0; i < 8; i++)
            {
                c.Save();
                using var tooth = new SKPath();
                tooth.AddRoundRect(new SKRect(23.5f, 6, 32.5f, 18), 2.5f, 2.5f);
                // The rotation is applied to the path and not to the canvas, because Op combines
                // path coordinates. Tooth 0 points up, tooth 2 is turned by 90 degrees and points
                // right.
                tooth.Transform(SKMatrix.CreateRotationDegrees(i * 45, 28, 28));
                gear.Op(tooth, SKPathOp.Union, gear);
                c.Restore();
            }
            using var body = new SKPath();
            // The disc's top is at 13 and the upper tooth spans 6 to 18, so they overlap by 5 and
            // merge into one outline. The hole has to be cut after this union, or the disc would
            // fill it again.
            body.AddCircle(28, 28, 15);
            gear.Op(body, SKPathOp.Union, gear);
            using var hole = new SKPath();
            hole.AddCircle(28, 28, 6);
            gear.Op(hole, SKPathOp.Difference, gear);
            StickerPath(c, gear, SKColors.White, s_IconEdge, 5);
        });
        Icon(atlas, "ShopIcon", c =>
        {
            // a shopping cart: handle, basket, two wheels
            using var cart = new SKPath();
            cart.MoveTo(6, 12); cart.LineTo(13, 12); cart.LineTo(19, 36); cart.LineTo(43, 36);
            Lines(c, cart, 5);
            using var basket = new SKPath();
            // Drawn over the cart's line, whose slanted part runs along the basket's left side, so
            // the basket hides the inner half of it.
            basket.MoveTo(14, 17); basket.LineTo(49, 17); basket.LineTo(44, 32); basket.LineTo(18, 32); basket.Close();
            StickerPath(c, basket, SKColors.White, s_IconEdge, 5);
            using var wheels = new SKPath();
            wheels.AddCircle(21, 44, 4.5f);
            wheels.AddCircle(40, 44, 4.5f);
            StickerPath(c, wheels, SKColors.White, s_IconEdge, 4);
        });
        Icon(atlas, "MusicIcon", c =>
        {
            using var note = new SKPath();
            note.AddOval(new SKRect(10, 36, 24, 47));
            note.AddOval(new SKRect(31, 31, 45, 42));
            note.AddRect(new SKRect(19, 12, 24, 41));
            note.AddRect(new SKRect(40, 8, 45, 36));
            using var beam = new SKPath();
            beam.MoveTo(19, 12); beam.LineTo(45, 7); beam.LineTo(45, 15); beam.LineTo(19, 20); beam.Close();
            note.Op(beam, SKPathOp.Union, note);
            // Merges the overlapping heads, stems and beam into one outline for the edge to
            // follow. Simplify returns null when it fails, and the unmerged note is then drawn
            // instead.
            using var simple = note.Simplify();
            StickerPath(c, simple ?? note, SKColors.White, s_IconEdge, 5);
        });
        Icon(atlas, "SoundIcon", c =>
        {
            using var speaker = new SKPath();
            speaker.MoveTo(9, 22); speaker.LineTo(18, 22); speaker.LineTo(29, 12); speaker.LineTo(29, 44); speaker.LineTo(18, 34); speaker.LineTo(9, 34); speaker.Close();
            StickerPath(c, speaker, SKColors.White, s_IconEdge, 5);
            using var waves = new SKPath();
            // Skia measures angles clockwise from the right, so -50 with a sweep of 100 runs from
            // -50 to 50 degrees and bulges away from the speaker.
            waves.AddArc(new SKRect(27, 19, 41, 37), -50, 100);
            waves.AddArc(new SKRect(27, 11, 49, 45), -50, 100);
            Lines(c, waves, 4);
        });
        Icon(atlas, "HomeIcon", c =>
        {
            using var house = new SKPath();
            house.MoveTo(28, 9); house.LineTo(48, 27); house.LineTo(43, 27); house.LineTo(43, 46); house.LineTo(13, 46); house.LineTo(13, 27); house.LineTo(8, 27); house.Close();
            using var door = new SKPath();
            door.AddRoundRect(new SKRect(23, 33, 33, 46), 2, 2);
            // Cutting the door out lets the button's own colour show through it.
            house.Op(door, SKPathOp.Difference, house);
            StickerPath(c, house, SKColors.White, s_IconEdge, 5);
        });
        Icon(atlas, "RetryIcon", c =>
        {
            using var arc = new SKPath();
            arc.AddArc(new SKRect(13, 13, 43, 43), -60, 290);
            Lines(c, arc, 6);
            using var head = new SKPath();
            // The same -60 degrees at which the arc starts, in radians. With centre 28 and radius
            // 15 the point is about (35.5, 15), and the arrow head is placed around it; change
            // both angles together.
            float a = -60 * MathF.PI / 180;
            var tip = new SKPoint(28 + 15 * MathF.Cos(a), 28 + 15 * MathF.Sin(a));
            head.MoveTo(tip.X + 8, tip.Y + 1); head.LineTo(tip.X - 4, tip.Y - 8); head.LineTo(tip.X - 3, tip.Y + 9); head.Close();
            StickerPath(c, head, SKColors.White, s_IconEdge, 4);
        });
        Icon(atlas, "BackIcon", c =>
        {
            using var arrow = new SKPath();
            arrow.MoveTo(44, 28); arrow.LineTo(14, 28); arrow.MoveTo(26, 15); arrow.LineTo(13, 28); arrow.LineTo(26, 41);
            Lines(c, arrow, 7);
        });
        Icon(atlas, "PlusIcon", c =>
        {
            using var plus = new SKPath();
            plus.MoveTo(28, 12); plus.LineTo(28, 44); plus.MoveTo(12, 28); plus.LineTo(44, 28);
            Lines(c, plus, 8);
        });
        Icon(atlas, "CheckIcon", c =>
        {
            using var check = new SKPath();
            check.MoveTo(13, 29); check.LineTo(24, 40); check.LineTo(44, 16);
            Lines(c, check, 8);
        });
        Icon(atlas, "QuitIcon", c =>
        {
            using var ring = new SKPath();
            // The sweep ends at 235 degrees, which leaves a gap of 70 degrees centred on the top,
            // where the vertical bar passes through.
            ring.AddArc(new SKRect(12, 13, 44, 45), -55, 290);
            ring.MoveTo(28, 9); ring.LineTo(28, 28);
            Lines(c, ring, 6);
        });
    }

    /// <summary>
    /// Registers a drawing at the common icon size, with no slicing border.
    /// </summary>
    static void Icon(AtlasBuilder atlas, string name, Action<SKCanvas> draw) => atlas.Add(name, IconSize, IconSize, c =>
    {
        // a faint drop shadow under every icon keeps it readable on light buttons too
        using var layer = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, 2, 1.2f, 1.2f, Alpha(Palette.Night, 0.35f)) };
        // The layer collects the whole drawing, and Restore applies the filter to the merged
        // result. A shadow set on the single strokes would fall on the parts drawn before them.
        c.SaveLayer(layer);
        draw(c);
        c.Restore();
    });

    /// <summary>Strokes drawn as stickers: a wider see-through edge, then the white line.</summary>
    static void Lines(SKCanvas c, SKPath path, float width)
    {
        // The extra 5 units show as 2.5 on either side of the white line, the same as a
        // StickerPath edge of width 5, which loses its inner half under the fill.
        using (var p = Stroke(s_IconEdge, width + 5)) c.DrawPath(path, p);
        using (var p = Stroke(SKColors.White, width)) c.DrawPath(path, p);
    }
}
