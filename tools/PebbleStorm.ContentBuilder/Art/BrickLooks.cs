/*
 * Builds the table of brick faces that BrickArt turns into sprites and templates, and that IconArt
 * and BackgroundArt draw whole. A factory method per colour returns a BrickLook: one drawing for
 * features fixed to the body, in body coordinates with y down, and a list of FacePart entries,
 * each drawn on its own small canvas. A part's centre lands at (30 + X, 30 - Y) on the body, or is
 * offset likewise from its parent part's centre. The factories only store the drawing lambdas;
 * shapes are painted when a caller invokes them. Parts are painted in list order, so later ones
 * cover earlier ones.
 */
using SkiaSharp;
using static PebbleStorm.ContentBuilder.Art.ArtKit;

namespace PebbleStorm.ContentBuilder.Art;

/// <summary>
/// The ten brick colours in the order of the brick type values (BrickBlue 0 … BrickOrange 9), each with
/// a character of its own: a calm blue with a hair curl, a frog-eyed green, a star-eyed yellow, a cheeky
/// red, a plain black cinder, a sleepy gray pebble, a pink piglet in glasses, a one-eyed violet imp, a
/// snowy white with a carrot nose and an orange kitten. Static features are drawn on the 60 × 60 body
/// (canvas origin top-left); the moving parts carry the node names the face animations look for.
/// </summary>
public static class BrickLooks
{
    /// <summary>
    /// Sets the side of the body, ghost and icon sprites and of the template root. The drawings
    /// below use literal coordinates for a side of 60, with 30 as the middle, so changing this
    /// number alone would not scale them.
    /// </summary>
    public const int Size = 60;

    /// <summary>
    /// Filled once, when the class is initialised, and shared by all callers. BrickArt and IconArt
    /// loop over this list, so a colour missing here gets no sprites, template or icon.
    /// </summary>
    public static readonly IReadOnlyList<BrickLook> All =
    [
        Blue(), Green(), Yellow(), Red(), Black(), Gray(), Pink(), Violet(), White(), Orange(),
    ];

    /// <summary>
    /// Matches the short name exactly, case included: "Blue" is found, while "BrickBlue" or "blue"
    /// throws. IconArt and BackgroundArt look colours up by these literals, so renaming a look
    /// means changing them too.
    /// </summary>
    public static BrickLook Get(string name) =>
        All.FirstOrDefault(l => l.Name == name) ?? throw new ArgumentException($"No brick colour \"{name}\".");

    /// <summary>
    /// Both eyes share one sprite and one node, so they can only move together. The eye canvas is
    /// 32 × 14 around (30, 30), which puts its top left at (14, 23) and the eyes at (21, 30) and
    /// (39, 30).
    /// </summary>
    static BrickLook Blue() => new("Blue", new SKColor(0x45, 0xA4, 0xF4), c =>
    {
        Smile(c, 24, 36, 42, 2.6f);
        BlushSpot(c, 13, 38, 4.5f, 2.6f);
        BlushSpot(c, 47, 38, 4.5f, 2.6f);
    },
    [
        new FacePart("Eye", 32, 14, 0, 0, c =>
        {
            Eye(c, 7, 7, 4f, 5.5f);
            Eye(c, 25, 7, 4f, 5.5f);
        }),
        new FacePart("Hair", 24, 16, 0, 20, c =>
        {
            // The base colour is written out again because the look is still being built and
            // cannot be read here. A new base colour has to be entered in both places, or the hair
            // keeps the old tint; the other looks that shade their own colour repeat it in the
            // same way.
            var hair = Darken(new SKColor(0x45, 0xA4, 0xF4), 0.35f);
            using var path = new SKPath();
            path.MoveTo(12, 15);
            path.CubicTo(4, 11, 5, 2, 12, 2);
            path.CubicTo(17, 2, 18, 8, 13.5f, 9);
            path.CubicTo(11, 9.5f, 10.5f, 6.5f, 12.5f, 6);
            using (var p = Stroke(hair, 2.6f)) c.DrawPath(path, p);
            // Starts at the same root as the main lock, (12, 15). The part's top left is at (18,
            // 2) on the body, so both strands grow from (30, 17), on the centre line.
            using var curl = new SKPath();
            curl.MoveTo(12, 15);
            curl.QuadTo(17, 10, 21, 10);
            using (var p = Stroke(hair, 2.2f)) c.DrawPath(curl, p);
        }),
    ]);

    static BrickLook Green() => new("Green", new SKColor(0x5B, 0xCB, 0x5A), c =>
    {
        BlushSpot(c, 11, 37, 4.5f, 2.6f);
        BlushSpot(c, 49, 37, 4.5f, 2.6f);
        Oval(c, 27.5f, 31.5f, 1.1f, 0.9f, Alpha(Ink, 0.7f));
        Oval(c, 32.5f, 31.5f, 1.1f, 0.9f, Alpha(Ink, 0.7f));
    },
    [
        new FacePart("Eye", 42, 20, 0, 11, c =>
        {
            var lid = Darken(new SKColor(0x5B, 0xCB, 0x5A), 0.15f);
            // Painted from back to front: lid, white, then pupil. The pupil is shifted 1.2 to the
            // right in both eyes, not mirrored, so that they look the same way.
            foreach (float x in new[] { 11f, 31f })
            {
                Oval(c, x, 10, 9.2f, 9.2f, lid);
                Oval(c, x, 10.5f, 7.4f, 7.4f, SKColors.White);
                Eye(c, x + 1.2f, 11.5f, 3.8f, 4.4f);
            }
        }),
        new FacePart("Mouth", 30, 12, 0, -13, c =>
        {
            Smile(c, 3, 27, 3.5f, 3.2f, 2.4f);
            Oval(c, 15, 7.6f, 3.2f, 1.8f, Tongue);
        }),
    ]);

    /// <summary>
    /// EyeRoot has no drawing, so it gets a node but no sprite, and moving it carries both eyes. It
    /// must stay ahead of Eye1 and Eye2 in the list, because BrickArt looks a parent up among the
    /// parts already handled and would throw if it came later. Eye1 ends up at (30 + 0 - 10, 30 - 5
    /// - 0) = (20, 25).
    /// </summary>
    static BrickLook Yellow() => new("Yellow", new SKColor(0xFF, 0xCF, 0x3A), c =>
    {
        BlushSpot(c, 11, 37, 4.5f, 2.6f);
        BlushSpot(c, 49, 37, 4.5f, 2.6f);
    },
    [
        new FacePart("EyeRoot", 36, 16, 0, 5, null),
        new FacePart("Eye1", 14, 14, -10, 0, StarEye, "EyeRoot"),
        new FacePart("Eye2", 14, 14, 10, 0, StarEye, "EyeRoot"),
        new FacePart("Mouth", 16, 11, 0, -12, c => OpenMouth(c, new SKRect(1, 1, 15, 10))),
    ]);

    /// <summary>
    /// Serves both eyes unmirrored, so the highlight sits on the right of each star. The
    /// coordinates assume the 14 × 14 canvas given in the part list.
    /// </summary>
    static void StarEye(SKCanvas c)
    {
        using var star = StarPath(7, 7.4f, 6.6f, 3.1f);
        using (var p = Fill(Ink)) c.DrawPath(star, p);
        // Outlining in the fill's own colour thickens the star by 0.6 all round, half the stroke
        // width.
        using (var p = Stroke(Ink, 1.2f)) c.DrawPath(star, p);
        Oval(c, 8.4f, 5.6f, 1.5f, 1.5f, SKColors.White);
    }

    static BrickLook Red() => new("Red", new SKColor(0xFF, 0x5D, 0x62), c =>
    {
        // eager, raised brows: the red one is the cheeky, excitable one
        using var brow = Stroke(Ink, 2f);
        using var brows = new SKPath();
        brows.MoveTo(15.5f, 18.5f); brows.QuadTo(19.5f, 14.5f, 23.5f, 16.5f);
        // The second brow mirrors the first about x = 30: each pair of x values adds up to 60, as
        // in 15.5 + 44.5. The brows belong to the body and stay still while the eyes below them,
        // centred at (20, 25) and (40, 25), move.
        brows.MoveTo(44.5f, 18.5f); brows.QuadTo(40.5f, 14.5f, 36.5f, 16.5f);
        c.DrawPath(brows, brow);
        BlushSpot(c, 11, 36, 4.5f, 2.6f);
        BlushSpot(c, 49, 36, 4.5f, 2.6f);
    },
    [
        new FacePart("Eye1", 10, 12, -10, 5, c => Eye(c, 5, 6, 4f, 5.2f)),
        new FacePart("Eye2", 10, 12, 10, 5, c => Eye(c, 5, 6, 4f, 5.2f)),
        new FacePart("Mouth2", 20, 12, 0, -11, c => OpenMouth(c, new SKRect(1, 1, 19, 11))),
    ]);

    /// <summary>
    /// The empty part list is valid: the template is then a root without children, and the complete
    /// picture is the body alone.
    /// </summary>
    static BrickLook Black() => new("Black", new SKColor(0x3E, 0x42, 0x58), c =>
    {
        // cinders: a few cracks and embers, no face
        using var crack = Stroke(new SKColor(0x24, 0x22, 0x33), 1.3f);
        using var path = new SKPath();
        path.MoveTo(40, 8); path.LineTo(36, 18); path.LineTo(41, 24); path.LineTo(37, 31);
        // Restarts at (36, 18), a corner of the crack above, so this line reads as a side branch
        // of it.
        path.MoveTo(36, 18); path.LineTo(30, 20);
        path.MoveTo(12, 40); path.LineTo(19, 43); path.LineTo(22, 50);
        c.DrawPath(path, crack);
        Oval(c, 20, 26, 1.4f, 1.4f, Alpha(new SKColor(0xFF, 0xB0, 0x60), 0.8f));
        Oval(c, 44, 42, 1.1f, 1.1f, Alpha(new SKColor(0xFF, 0xB0, 0x60), 0.7f));
    }, []);

    static BrickLook Gray() => new("Gray", new SKColor(0xA6, 0xB0, 0xBE), c =>
    {
        var speck = Darken(new SKColor(0xA6, 0xB0, 0xBE), 0.25f);
        foreach (var (x, y, r) in new[] { (10f, 14f, 1.6f), (48f, 11f, 1.2f), (50f, 44f, 1.8f), (9f, 46f, 1.1f), (42f, 49f, 1f) })
            Oval(c, x, y, r, r, speck);
        BlushSpot(c, 12, 36, 4f, 2.4f, 0.35f);
        BlushSpot(c, 48, 36, 4f, 2.4f, 0.35f);
    },
    [
        new FacePart("Eye1", 10, 10, -10, 4, c => Eye(c, 5, 5, 3.8f, 3.8f)),
        new FacePart("Eye2", 10, 10, 10, 4, c => Eye(c, 5, 5, 3.8f, 3.8f)),
        new FacePart("Mouth", 12, 6, 0, -11, c => Oval(c, 6, 3, 4.6f, 2.1f, Ink)),
    ]);

    /// <summary>
    /// The eyes are drawn inside the Glass part, so they move with the glasses. Nose comes after
    /// Glass because their canvases overlap between y = 32 and y = 34, and the snout has to lie on
    /// top.
    /// </summary>
    static BrickLook Pink() => new("Pink", new SKColor(0xFF, 0x8B, 0xC5), c =>
    {
        BlushSpot(c, 9, 38, 3.5f, 2.2f, 0.6f);
        BlushSpot(c, 51, 38, 3.5f, 2.2f, 0.6f);
    },
    [
        new FacePart("Ear1", 14, 12, -17, 21, c => Ear(c, false)),
        new FacePart("Ear2", 14, 12, 17, 21, c => Ear(c, true)),
        new FacePart("Glass", 46, 20, 0, 6, c =>
        {
            foreach (float x in new[] { 12f, 34f })
            {
                Oval(c, x, 10, 8.4f, 8.4f, Alpha(SKColors.White, 0.45f));
                Eye(c, x, 10.5f, 2.6f, 3.2f);
                // The rim goes over the lens and eye, and the glint after it, so neither is hidden
                // by the tinted lens.
                using (var p = Stroke(Ink, 2f)) Oval(c, x, 10, 8.4f, 8.4f, p);
                using (var p = Stroke(Alpha(SKColors.White, 0.9f), 1.3f)) c.DrawArc(new SKRect(x - 6, 4, x + 6, 16), 200, 60, false, p);
            }
            // The bridge spans the gap between the rims: the left lens ends at 12 + 8.4 = 20.4 and
            // the right one begins at 34 - 8.4 = 25.6.
            using (var p = Stroke(Ink, 2f)) c.DrawLine(20.5f, 9, 25.5f, 9, p);
        }),
        new FacePart("Nose", 18, 12, 0, -8, c =>
        {
            var snout = Darken(new SKColor(0xFF, 0x8B, 0xC5), 0.12f);
            Oval(c, 9, 6, 8, 5.2f, snout);
            using (var p = Stroke(Darken(snout, 0.3f), 1.2f)) Oval(c, 9, 6, 7.4f, 4.6f, p);
            Oval(c, 6.3f, 6.2f, 1.5f, 2.2f, Darken(snout, 0.55f));
            Oval(c, 11.7f, 6.2f, 1.5f, 2.2f, Darken(snout, 0.55f));
        }),
        new FacePart("Mouth", 10, 6, 0, -19, c => Smile(c, 2, 8, 1.8f, 1.6f, 1.8f)),
    ]);

    /// <summary>
    /// Draws the left ear, and mirrors the same outline for the right one. Save and Restore must
    /// stay paired, since DrawComplete relies on its own pair around each part.
    /// </summary>
    static void Ear(SKCanvas c, bool right)
    {
        var pink = new SKColor(0xFF, 0x8B, 0xC5);
        c.Save();
        // Together these map x to 14 - x, so the point at 2 lands on 12. The 14 is the width of
        // the ear parts and must change with it.
        if (right) { c.Scale(-1, 1); c.Translate(-14, 0); }
        using var outer = new SKPath();
        outer.MoveTo(2, 11); outer.QuadTo(1, 2, 4, 1); outer.QuadTo(9, 3, 13, 10); outer.Close();
        using (var p = Fill(Darken(pink, 0.12f))) c.DrawPath(outer, p);
        using (var p = Stroke(Darken(pink, 0.45f), 1.3f)) c.DrawPath(outer, p);
        using var inner = new SKPath();
        inner.MoveTo(4, 9.5f); inner.QuadTo(4, 4.5f, 5, 4); inner.QuadTo(8, 5.5f, 10, 9.5f); inner.Close();
        using (var p = Fill(Lighten(pink, 0.4f))) c.DrawPath(inner, p);
        c.Restore();
    }

    static BrickLook Violet() => new("Violet", new SKColor(0xA4, 0x7C, 0xF6), c =>
    {
        var horn = new SKColor(0xFF, 0xE2, 0x9A);
        foreach (float x in new[] { 13f, 47f })
        {
            using var path = new SKPath();
            // Makes each horn lean outwards: the tips are at 13 - 2.5 = 10.5 and 47 + 2.5 = 49.5,
            // equally far from the middle.
            float dir = x < 30 ? -1 : 1;
            path.MoveTo(x - 4, 12); path.QuadTo(x + dir * 2, 9, x + dir * 2.5f, 4); path.QuadTo(x + dir * 4, 9, x + 4, 12); path.Close();
            using (var p = Fill(horn)) c.DrawPath(path, p);
            using (var p = Stroke(Darken(horn, 0.55f), 1.2f)) c.DrawPath(path, p);
        }
        BlushSpot(c, 11, 38, 4f, 2.4f);
        BlushSpot(c, 49, 38, 4f, 2.4f);
    },
    [
        new FacePart("Eye", 24, 24, 0, 5, c =>
        {
            Oval(c, 12, 12, 10.5f, 10.5f, SKColors.White);
            using (var p = Stroke(Ink, 1.6f)) Oval(c, 12, 12, 10.5f, 10.5f, p);
            Oval(c, 12.5f, 13, 6.2f, 6.2f, new SKColor(0x7B, 0x4F, 0xD8));
            Oval(c, 12.5f, 13, 3.4f, 3.4f, Ink);
            Oval(c, 15, 10, 2f, 2f, SKColors.White);
            Oval(c, 10.5f, 15.5f, 1f, 1f, Alpha(SKColors.White, 0.8f));
        }),
        new FacePart("Mouth", 18, 8, 0, -16, c =>
        {
            Smile(c, 2, 16, 1.5f, 2.4f, 2f);
            using var fang = new SKPath();
            fang.MoveTo(5.5f, 3.3f); fang.LineTo(7.5f, 7.5f); fang.LineTo(8.6f, 3.9f);
            // Neither fang is closed explicitly; filling treats each open contour as closed,
            // giving two triangles mirrored about x = 9, the middle of the 18-wide canvas.
            fang.MoveTo(12.5f, 3.3f); fang.LineTo(10.5f, 7.5f); fang.LineTo(9.4f, 3.9f);
            using (var p = Fill(SKColors.White)) c.DrawPath(fang, p);
        }),
    ]);

    /// <summary>
    /// Eyes and mouth are part of the body here, so only the cheeks and the nose can be animated.
    /// </summary>
    static BrickLook White() => new("White", new SKColor(0xEE, 0xF2, 0xF9), c =>
    {
        Eye(c, 21, 24, 3.6f, 4.6f);
        Eye(c, 39, 24, 3.6f, 4.6f);
        Smile(c, 26, 34, 44, 1.8f, 1.9f);
    },
    [
        new FacePart("Face1", 12, 8, -16, -6, c => BlushSpot(c, 6, 4, 5f, 2.8f, 0.65f)),
        new FacePart("Face2", 12, 8, 16, -6, c => BlushSpot(c, 6, 4, 5f, 2.8f, 0.65f)),
        new FacePart("Nose", 14, 8, 1, -3, c =>
        {
            var carrot = new SKColor(0xFF, 0x8A, 0x2B);
            using var path = new SKPath();
            // The carrot is seen from the side, with its blunt end on the left and its tip at (13,
            // 4.5). With the canvas's top left at (24, 29), the tip lands at (37, 33.5) on the
            // body.
            path.MoveTo(1, 1.5f); path.QuadTo(7, 2.5f, 13, 4.5f); path.QuadTo(7, 6.5f, 1, 7); path.QuadTo(-0.5f, 4.2f, 1, 1.5f); path.Close();
            using (var p = Fill(carrot)) c.DrawPath(path, p);
            using (var p = Stroke(Darken(carrot, 0.35f), 1f)) c.DrawPath(path, p);
            using (var p = Stroke(Darken(carrot, 0.25f), 0.8f)) { c.DrawLine(5, 2.6f, 5.6f, 4.6f, p); c.DrawLine(8.5f, 3.3f, 8.9f, 5f, p); }
        }),
    ]);

    static BrickLook Orange() => new("Orange", new SKColor(0xFF, 0x99, 0x3B), c =>
    {
        var ear = Darken(new SKColor(0xFF, 0x99, 0x3B), 0.18f);
        foreach (var left in new[] { true, false })
        {
            using var path = new SKPath();
            if (left) { path.MoveTo(6, 16); path.LineTo(7, 5); path.LineTo(16, 8); }
            else { path.MoveTo(54, 16); path.LineTo(53, 5); path.LineTo(44, 8); }
            path.Close();
            using (var p = Fill(ear)) c.DrawPath(path, p);
        }
        using var mouth = new SKPath();
        // The two curves meet at (30, 38.5), just below the nose, whose lower point rests at about
        // y = 37.5 on the body. Moving one means moving the other.
        mouth.MoveTo(25.5f, 38); mouth.QuadTo(27.8f, 41.5f, 30, 38.5f); mouth.QuadTo(32.2f, 41.5f, 34.5f, 38);
        using (var p = Stroke(Ink, 1.7f)) c.DrawPath(mouth, p);
        using var whisker = Stroke(Alpha(Ink, 0.7f), 1.1f);
        c.DrawLine(5, 32, 14, 34, whisker); c.DrawLine(5, 37, 14, 36.5f, whisker);
        c.DrawLine(55, 32, 46, 34, whisker); c.DrawLine(55, 37, 46, 36.5f, whisker);
    },
    [
        new FacePart("Eye1", 8, 10, -11, 6, c => Eye(c, 4, 5, 3.4f, 4.4f)),
        new FacePart("Eye2", 8, 10, 11, 6, c => Eye(c, 4, 5, 3.4f, 4.4f)),
        new FacePart("Nose", 8, 6, 0, -5, c =>
        {
            using var path = new SKPath();
            path.MoveTo(1, 1); path.LineTo(7, 1); path.QuadTo(4, 6, 4, 5.5f); path.QuadTo(4, 6, 1, 1); path.Close();
            using (var p = Fill(new SKColor(0xE0, 0x5A, 0x6E))) c.DrawPath(path, p);
            using (var p = Stroke(new SKColor(0xE0, 0x5A, 0x6E), 1.4f)) c.DrawPath(path, p);
        }),
    ]);
}
