/*
 * Builds the game's interface sprites from code and puts them into three atlases. Generate is the
 * entry point: the Add methods register a name, a size, a drawing callback and, where needed, a
 * slicing border or pivot; the filled atlas then goes to the content set, and a subset of it
 * becomes the menu atlas. The board grid gets an atlas of its own. The callbacks paint from back
 * to front, commonly shadow, dark body, lighter face, highlight and outline, so the order of the
 * drawing calls decides what stays visible.
 */
using System.Numerics;
using SkiaSharp;
using static PebbleStorm.ContentBuilder.Art.ArtKit;

namespace PebbleStorm.ContentBuilder.Art;

/// <summary>
/// The interface skin, the atlas "UI" in the archive "Atlas/UI" (templates reference "Atlas/UI:{sprite}").
/// One pixel is one unit; sliced sprites keep their borders at that size.
/// <list type="bullet">
/// <item>Sliced: "PanelBg" (cream dialog, border 44), "PanelInner" (inset area, 24), "PanelTitle" (ribbon,
/// 44 left/right), "Button{Colour}" for Green, Blue, Orange, Red, Yellow, Purple, Pink, Gray (border 30
/// left/right/top, 36 bottom), "SliderTrack", "SliderFill" (10), "ProgressBack", "ProgressFill" (14),
/// "InputField" (22), "Toast" (30), "NextFrame" (34), "BoardFrame" (40, hollow centre), "Divider" (20
/// left/right).</item>
/// <item>Whole: "RoundButton{Colour}" (88 × 92), "SliderHandle", "ToggleOn", "ToggleOff" (100 × 56, the
/// knob drawn in), "Lock", "Gold", "Clock", "AdBadge", "Heart", "Star", "Crown", "CursorHand" (pivot at
/// the finger tip), "Badge", "ItemSlot", "White" (a plain square to tint).</item>
/// <item>White sticker icons for round buttons (56 × 56 unless stated): "PauseIcon", "CloseIcon",
/// "GearIcon", "ShopIcon", "PlayIcon", "MusicIcon", "SoundIcon", "HomeIcon", "RetryIcon", "BackIcon",
/// "PlusIcon", "CheckIcon", "QuitIcon".</item>
/// <item>In the atlas "Menu" of the archive "Atlas/Menu", copies of the sprites that the content update's
/// panel and the main menu draw (the buttons in green, blue and orange, "Divider", "PanelBg", "PanelInner",
/// "PanelTitle", "ProgressBack", "ProgressFill", "White").</item>
/// <item>In the atlas "Board" of the archive "Atlas/Board", for the battle alone: "BoardGrid" (600 × 1020:
/// 10 × 17 cells of 60).</item>
/// </list>
/// </summary>
public static partial class UiSkinArt
{
    public const string AtlasArchivePath = "Atlas/UI";
    public const string AtlasName = "UI";
    // the battle's grid is the one big picture of the skin; its own atlas keeps it out of the main menu
    public const string BoardAtlasArchivePath = "Atlas/Board";
    public const string BoardAtlasName = "Board";

    // the first screens a player sees, the content update's panel and the main menu, draw only these: their
    // own small atlas spares them the whole skin's texture until another panel opens
    public const string MenuAtlasArchivePath = "Atlas/Menu";
    public const string MenuAtlasName = "Menu";
    /// <summary>
    /// These names must match the ones given to atlas.Add. The three buttons are named in
    /// AddControls from the entries of Palette.ButtonColors, so renaming a colour there changes the
    /// names needed here.
    /// </summary>
    static readonly string[] s_MenuSprites =
        ["ButtonBlue", "ButtonGreen", "ButtonOrange", "Divider", "PanelBg", "PanelInner", "PanelTitle", "ProgressBack", "ProgressFill", "White"];

    /// <summary>
    /// Adds the skin, menu and board atlases to the set. The board atlas shares no sprites with the
    /// other two.
    /// </summary>
    public static void Generate(ContentSet set)
    {
        var atlas = new AtlasBuilder(AtlasName);
        AddPanels(atlas);
        AddControls(atlas);
        AddPictures(atlas);
        AddIcons(atlas);
        AddBoard(atlas);
        atlas.AddTo(set, AtlasArchivePath);
        // Picks sprites by name out of the filled builder, so it has to follow the Add calls that
        // register them.
        atlas.Subset(MenuAtlasName, s_MenuSprites).AddTo(set, MenuAtlasArchivePath);

        var board = new AtlasBuilder(BoardAtlasName);
        // The size must equal the area DrawGrid paints; both come from the same constants, 10 × 60
        // by 17 × 60.
        board.Add("BoardGrid", BoardColumns * CellSize, BoardRows * CellSize, DrawGrid);
        board.AddTo(set, BoardAtlasArchivePath);
    }

    /// <summary>
    /// Slicing borders, the margins that keep their size while the middle stretches. A border has
    /// to be at least as wide as the rounded corner plus its distance from the sprite's edge, or
    /// the corner would be distorted.
    /// </summary>
    static Vector4 Border(float all) => new(all, all, all, all);
    /// <summary>
    /// The order is left, bottom, right, top, so a button's (30, 36, 30, 30) has its larger value
    /// at the bottom.
    /// </summary>
    static Vector4 Border(float left, float bottom, float right, float top) => new(left, bottom, right, top);

    static void AddPanels(AtlasBuilder atlas)
    {
        atlas.Add("PanelBg", 120, 120, c =>
        {
            var r = new SKRect(4, 3, 116, 112);
            // The shadow lies 4 units lower and its shape ends at 116 of 120, which leaves room
            // for the soft edge inside the sprite.
            using (var p = Soft(Alpha(Darken(Palette.PaperEdge, 0.4f), 0.35f), 3)) c.DrawRoundRect(Offset(r, 0, 4), 30, 30, p);
            using (var p = Fill(Palette.PaperEdge)) c.DrawRoundRect(r, 30, 30, p);
            // The face stops 7 units above the bottom but 4 from the other sides, so the edge
            // colour shows thicker below and the panel looks raised.
            var face = new SKRect(r.Left + 4, r.Top + 4, r.Right - 4, r.Bottom - 7);
            using (var p = Vertical(face, Lighten(Palette.Paper, 0.5f), Palette.Paper)) c.DrawRoundRect(face, 26, 26, p);
            using (var p = Stroke(Alpha(SKColors.White, 0.9f), 2)) c.DrawRoundRect(Inset(face, 3), 23, 23, p);
            // A 2-unit line on a rectangle inset by 1 has its outer side exactly on the shape's
            // edge. The corner radius shrinks by the same 1, which keeps the curves parallel.
            using (var p = Stroke(Darken(Palette.PaperEdge, 0.25f), 2)) c.DrawRoundRect(Inset(r, 1), 29, 29, p);
        }, Border(44));

        atlas.Add("PanelInner", 64, 64, c =>
        {
            var r = new SKRect(1, 1, 63, 63);
            var tone = Mix(Palette.Paper, Palette.PaperEdge, 0.28f);
            using (var p = Fill(tone)) c.DrawRoundRect(r, 18, 18, p);
            c.Save();
            using var clip = new SKPath();
            clip.AddRoundRect(r, 18, 18);
            c.ClipPath(clip, antialias: true);
            // Makes the area look sunken. The 6-unit line is moved down by 2 and clipped to the
            // shape, so about 5 units of it remain at the top, 3 at the sides and 1 at the bottom.
            using (var p = Stroke(Alpha(Darken(tone, 0.3f), 0.35f), 6)) c.DrawRoundRect(Offset(r, 0, 2), 18, 18, p);
            // Lifts the clip, so that the outline drawn next is not cut along its own edge.
            c.Restore();
            using (var p = Stroke(Alpha(Darken(tone, 0.2f), 0.6f), 1.5f)) c.DrawRoundRect(Inset(r, 0.75f), 18, 18, p);
        }, Border(24));

        // Stretches in width alone: top and bottom borders are 0, and 128 - 2 × 44 leaves 40 units
        // of plain band in the middle. The tails end at 26 and start again at 102, inside the side
        // borders, so they keep their shape.
        atlas.Add("PanelTitle", 128, 72, c =>
        {
            var red = Palette.Red;
            // ribbon tails behind the band
            foreach (var left in new[] { true, false })
            {
                using var tail = new SKPath();
                if (left) { tail.MoveTo(2, 24); tail.LineTo(26, 24); tail.LineTo(26, 66); tail.LineTo(2, 66); tail.LineTo(12, 45); }
                else { tail.MoveTo(126, 24); tail.LineTo(102, 24); tail.LineTo(102, 66); tail.LineTo(126, 66); tail.LineTo(116, 45); }
                tail.Close();
                using (var p = Fill(Darken(red, 0.25f))) c.DrawPath(tail, p);
            }
            // Drawn after the tails, it covers their inner ends from 14 to 26 and from 102 to 114.
            // The tails reach 8 units below it, which makes them look folded behind.
            var band = new SKRect(14, 6, 114, 58);
            Block(c, band, 14, red, lip: 5, outline: 2);
        }, Border(44, 0, 44, 0));

        // The corner ends at 2 + 28 = 30, exactly the border, so a larger radius needs a larger
        // border as well.
        atlas.Add("Toast", 80, 80, c =>
        {
            var r = new SKRect(2, 2, 78, 78);
            using (var p = Fill(Alpha(new SKColor(0x2A, 0x24, 0x44), 0.86f))) c.DrawRoundRect(r, 28, 28, p);
            using (var p = Stroke(Alpha(SKColors.White, 0.25f), 2)) c.DrawRoundRect(Inset(r, 2), 26, 26, p);
        }, Border(30));

        atlas.Add("Divider", 64, 8, c =>
        {
            using var p = Fill(Alpha(Palette.PaperEdge, 0.8f));
            c.DrawRoundRect(new SKRect(2, 2, 62, 6), 2, 2, p);
        }, Border(20, 0, 20, 0));

        // Filled right up to its edges, without the transparent margin the drawn shapes have, so a
        // stretched or tinted copy has no faded rim.
        atlas.Add("White", 8, 8, c => c.Clear(SKColors.White));
    }

    static void AddControls(AtlasBuilder atlas)
    {
        // The loop variables are new in each round, so every callback keeps its own colour even if
        // it runs after the loop has ended.
        foreach (var (name, color) in Palette.ButtonColors)
        {
            // The lip lifts the face's lower corners by 6, and they begin 34 units above the
            // sprite's bottom. That is why the bottom border is 36 where 30 is enough at the top.
            atlas.Add("Button" + name, 96, 84, c => Button(c, new SKRect(2, 2, 94, 82), 26, color), Border(30, 36, 30, 30));
            // A radius of 42 is half the width of 84, so the sides curve into near half circles.
            // The face is 82 high, too low for that radius, and Skia scales it down to fit.
            atlas.Add("RoundButton" + name, 88, 92, c => Button(c, new SKRect(2, 2, 86, 90), 42, color));
        }

        // Two borders of 10 use up the whole height of 20, so the bar has no stretching middle in
        // height and is meant to be drawn 20 high; the same holds for the progress bar with 2 × 14
        // = 28.
        atlas.Add("SliderTrack", 40, 20, c => Track(c, new SKRect(1, 1, 39, 19)), Border(10));
        atlas.Add("SliderFill", 40, 20, c => Fillbar(c, new SKRect(1, 1, 39, 19), Palette.Green), Border(10));
        atlas.Add("ProgressBack", 60, 28, c => Track(c, new SKRect(1, 1, 59, 27)), Border(14));
        // Inset by 2 where the track is inset by 1, so with both drawn at the same size a thin rim
        // of the track stays visible around the fill.
        atlas.Add("ProgressFill", 60, 28, c => Fillbar(c, new SKRect(2, 2, 58, 26), Palette.Gold), Border(14));
        atlas.Add("SliderHandle", 44, 44, c =>
        {
            // The shadow's centre is 3 units below the knob's, so it shows under the knob and not
            // around it.
            using (var p = Soft(Alpha(Palette.Night, 0.35f), 2)) Oval(c, 22, 24, 18, 18, p);
            Knob(c, 22, 21, 18, Palette.Green);
        });

        atlas.Add("ToggleOn", 100, 56, c => Toggle(c, true));
        atlas.Add("ToggleOff", 100, 56, c => Toggle(c, false));

        atlas.Add("InputField", 64, 60, c =>
        {
            var r = new SKRect(2, 2, 62, 58);
            using (var p = Fill(SKColors.White)) c.DrawRoundRect(r, 18, 18, p);
            c.Save();
            using var clip = new SKPath();
            clip.AddRoundRect(r, 18, 18);
            c.ClipPath(clip, antialias: true);
            // The sunken look of "PanelInner" again: moved down by 2.5, the 5-unit line keeps its
            // full width inside the top edge and falls outside the clip at the bottom.
            using (var p = Stroke(Alpha(Palette.PaperEdge, 0.45f), 5)) c.DrawRoundRect(Offset(r, 0, 2.5f), 18, 18, p);
            c.Restore();
            using (var p = Stroke(Palette.PaperEdge, 2)) c.DrawRoundRect(Inset(r, 1), 17, 17, p);
        }, Border(22));

        // Has no border, so it is a whole picture and not a sliced one.
        atlas.Add("ItemSlot", 120, 120, c =>
        {
            var r = new SKRect(4, 4, 116, 114);
            using (var p = Soft(Alpha(Palette.Night, 0.3f), 3)) c.DrawRoundRect(Offset(r, 0, 3), 26, 26, p);
            using (var p = Fill(Palette.PaperEdge)) c.DrawRoundRect(r, 26, 26, p);
            var face = new SKRect(r.Left + 3, r.Top + 3, r.Right - 3, r.Bottom - 6);
            using (var p = Vertical(face, SKColors.White, Palette.Paper)) c.DrawRoundRect(face, 23, 23, p);
            using (var p = Stroke(Darken(Palette.PaperEdge, 0.2f), 2)) c.DrawRoundRect(Inset(r, 1), 25, 25, p);
        });

        atlas.Add("Badge", 40, 40, c =>
        {
            // The white disc of radius 19 under the red one of 16 leaves a rim of 3 units.
            using (var p = Fill(SKColors.White)) Oval(c, 20, 20, 19, 19, p);
            using (var p = Radial(16, 14, 22, Lighten(Palette.Red, 0.3f), Palette.Red)) Oval(c, 20, 20, 16, 16, p);
            using (var p = Fill(Alpha(SKColors.White, 0.5f))) Oval(c, 15, 12, 6, 3, p);
        });
    }

    /// <summary>A candy button: a darker lip, a gradient face and a highlight band that stretches cleanly.</summary>
    static void Button(SKCanvas c, SKRect r, float radius, SKColor color)
    {
        float lip = 6;
        using (var p = Soft(Alpha(Palette.Night, 0.25f), 2)) c.DrawRoundRect(Offset(r, 0, 1.5f), radius, radius, p);
        using (var p = Fill(Darken(color, 0.32f))) c.DrawRoundRect(r, radius, radius, p);
        // The part of the dark shape that the face leaves uncovered at the bottom is the lip.
        var face = new SKRect(r.Left, r.Top, r.Right, r.Bottom - lip);
        using (var p = Vertical(face, Lighten(color, 0.3f), color)) c.DrawRoundRect(face, radius, radius, p);
        var band = new SKRect(face.Left + 8, face.Top + 4, face.Right - 8, face.Top + face.Height * 0.42f);
        // Half the band's height is the largest radius that fits. For the 96 × 84 button the band
        // is about 27 high, so 13.5 wins over 26 - 6 = 20.
        float br = Math.Min(radius - 6, band.Height / 2);
        using (var p = Vertical(band, Alpha(SKColors.White, 0.55f), Alpha(SKColors.White, 0.08f))) c.DrawRoundRect(band, br, br, p);
        // Drawn last and around the whole button, lip included, so it covers the seams of the
        // layers below.
        using (var p = Stroke(Darken(color, 0.5f), 2)) c.DrawRoundRect(Inset(r, 1), radius - 1, radius - 1, p);
    }

    /// <summary>
    /// The empty groove of the slider and the progress bar. The radius is half the height, which
    /// rounds the ends fully.
    /// </summary>
    static void Track(SKCanvas c, SKRect r)
    {
        float radius = r.Height / 2;
        var tone = Mix(Palette.PaperEdge, Palette.Night, 0.25f);
        using (var p = Fill(Alpha(tone, 0.55f))) c.DrawRoundRect(r, radius, radius, p);
        c.Save();
        using var clip = new SKPath();
        clip.AddRoundRect(r, radius, radius);
        c.ClipPath(clip, antialias: true);
        // Clipped to the groove, the line moved down by 2 shows 4 units at the top and none at the
        // bottom, like a shadow cast into it.
        using (var p = Stroke(Alpha(Darken(tone, 0.4f), 0.5f), 4)) c.DrawRoundRect(Offset(r, 0, 2), radius, radius, p);
        c.Restore();
    }

    /// <summary>
    /// The filled part of a bar, in any colour. The highlight runs from 2.5 below the top to 1
    /// above the middle, so the rectangle must be more than 7 units high for it to have any height.
    /// </summary>
    static void Fillbar(SKCanvas c, SKRect r, SKColor color)
    {
        float radius = r.Height / 2;
        using (var p = Vertical(r, Lighten(color, 0.3f), Darken(color, 0.08f))) c.DrawRoundRect(r, radius, radius, p);
        var band = new SKRect(r.Left + radius * 0.6f, r.Top + 2.5f, r.Right - radius * 0.6f, r.MidY - 1);
        using (var p = Fill(Alpha(SKColors.White, 0.45f))) c.DrawRoundRect(band, band.Height / 2, band.Height / 2, p);
        using (var p = Stroke(Darken(color, 0.35f), 1.5f)) c.DrawRoundRect(Inset(r, 0.75f), radius, radius, p);
    }

    /// <summary>
    /// A round handle shared by the slider and the toggle. Sizes follow the radius except the rim:
    /// the pale face is 2.5 smaller and raised by 0.5, which leaves 2 units of dark rim at the top
    /// and 3 at the bottom.
    /// </summary>
    static void Knob(SKCanvas c, float cx, float cy, float radius, SKColor ring)
    {
        using (var p = Fill(Darken(ring, 0.3f))) Oval(c, cx, cy, radius, radius, p);
        using (var p = Radial(cx - radius * 0.3f, cy - radius * 0.4f, radius * 1.4f, SKColors.White, new SKColor(0xE6, 0xE9, 0xF2))) Oval(c, cx, cy - 0.5f, radius - 2.5f, radius - 2.5f, p);
        using (var p = Fill(ring)) Oval(c, cx, cy, radius * 0.32f, radius * 0.32f, p);
        using (var p = Fill(Alpha(SKColors.White, 0.8f))) Oval(c, cx - radius * 0.35f, cy - radius * 0.45f, radius * 0.22f, radius * 0.12f, p);
    }

    /// <summary>
    /// Both states use the same track and differ in colour and knob position, so swapping the
    /// sprites does not shift the control.
    /// </summary>
    static void Toggle(SKCanvas c, bool on)
    {
        var track = new SKRect(3, 5, 97, 51);
        var color = on ? Palette.Green : Palette.Gray;
        using (var p = Fill(Darken(color, 0.3f))) c.DrawRoundRect(track, 23, 23, p);
        var inner = Inset(track, 2.5f);
        // Dark at the top and light at the bottom, the reverse of a button's face, so the track
        // looks hollow.
        using (var p = Vertical(inner, Darken(color, 0.12f), Lighten(color, 0.2f))) c.DrawRoundRect(inner, 20.5f, 20.5f, p);
        // The two positions lie 23 units either side of the centre at 50. With a radius of 19.5
        // the knob stays 4.5 units away from the track's end in both.
        float cx = on ? 73 : 27;
        using (var p = Soft(Alpha(Palette.Night, 0.35f), 2)) Oval(c, cx, 30, 19, 19, p);
        Knob(c, cx, 27.5f, 19.5f, color);
    }

    static void AddPictures(AtlasBuilder atlas)
    {
        atlas.Add("Gold", 64, 64, c => Coin(c, 32, 32, 29));
        atlas.Add("Lock", 56, 64, c =>
        {
            var steel = new SKColor(0x8E, 0x97, 0xB8);
            // The shackle is painted twice, 11 wide in dark and then 6.5 in light, which leaves
            // 2.25 units of outline on each side. The arc runs from the left end over the top to
            // the right end, where the legs take over at y = 20.
            using (var p = Stroke(Darken(steel, 0.45f), 11)) c.DrawArc(new SKRect(14, 5, 42, 35), 180, 180, false, p);
            using (var p = Stroke(Lighten(steel, 0.2f), 6.5f)) c.DrawArc(new SKRect(14, 5, 42, 35), 180, 180, false, p);
            using (var p = Stroke(Darken(steel, 0.45f), 11)) { c.DrawLine(14, 20, 14, 28, p); c.DrawLine(42, 20, 42, 28, p); }
            using (var p = Stroke(Lighten(steel, 0.2f), 6.5f)) { c.DrawLine(14, 20, 14, 28, p); c.DrawLine(42, 20, 42, 28, p); }
            // Starts at y = 25 and so hides the lower ends of the legs, which reach 28.
            Block(c, new SKRect(4, 25, 52, 62), 11, Palette.Gold, lip: 4, outline: 2);
            using (var p = Fill(Darken(Palette.Gold, 0.6f))) { Oval(c, 28, 40, 4.5f, 4.5f, p); c.DrawRoundRect(new SKRect(26, 41, 30, 51), 2, 2, p); }
        });
        atlas.Add("Clock", 64, 64, c =>
        {
            var red = Palette.Red;
            // Bells and feet come first, because the clock's body has to cover their inner ends.
            foreach (float x in new[] { 15f, 49f })
            {
                using (var p = Fill(Darken(red, 0.2f))) Oval(c, x, 12, 8, 7, p);
                using (var p = Stroke(Darken(red, 0.5f), 1.5f)) Oval(c, x, 12, 8, 7, p);
            }
            using (var p = Stroke(Darken(red, 0.5f), 3)) { c.DrawLine(16, 54, 12, 61, p); c.DrawLine(48, 54, 52, 61, p); }
            using (var p = Radial(26, 24, 34, Lighten(red, 0.25f), red)) Oval(c, 32, 35, 25, 25, p);
            using (var p = Stroke(Darken(red, 0.5f), 2)) Oval(c, 32, 35, 25, 25, p);
            using (var p = Fill(SKColors.White)) Oval(c, 32, 35, 18.5f, 18.5f, p);
            // Marks at the quarter hours, with the angle counted clockwise from the top: sine
            // gives x and minus cosine gives y. For i = 3 the angle is 90 degrees and the mark
            // runs from (46.5, 35) to (49, 35).
            using (var p = Stroke(Alpha(Ink, 0.5f), 2)) for (int i = 0; i < 12; i += 3) { float a = i * MathF.PI / 6; c.DrawLine(32 + 14.5f * MathF.Sin(a), 35 - 14.5f * MathF.Cos(a), 32 + 17 * MathF.Sin(a), 35 - 17 * MathF.Cos(a), p); }
            using (var p = Stroke(Ink, 3)) { c.DrawLine(32, 35, 32, 23.5f, p); c.DrawLine(32, 35, 40, 39, p); }
            Oval(c, 32, 35, 2.5f, 2.5f, Palette.Red);
            using (var p = Fill(Alpha(SKColors.White, 0.55f))) Oval(c, 21, 20, 5, 3, p);
        });
        atlas.Add("AdBadge", 72, 52, c =>
        {
            var r = new SKRect(3, 3, 69, 47);
            Block(c, r, 12, Palette.Purple, lip: 4, outline: 2);
            using var tri = new SKPath();
            tri.MoveTo(29, 14); tri.LineTo(47, 24); tri.LineTo(29, 34); tri.Close();
            StickerPath(c, tri, SKColors.White, Darken(Palette.Purple, 0.45f), 4);
            using var spark = StarPath(60, 11, 6, 2.2f, 4);
            using (var p = Fill(Palette.Yellow)) c.DrawPath(spark, p);
        });
        atlas.Add("Heart", 64, 58, c =>
        {
            using var heart = HeartPath(32, 30, 27);
            // A dark copy 2 units lower gives the heart its thickness; Save and Restore keep the
            // shift away from the layers above.
            using (var p = Fill(Darken(Palette.Red, 0.45f))) { c.Save(); c.Translate(0, 2); c.DrawPath(heart, p); c.Restore(); }
            using (var p = Radial(22, 16, 40, Lighten(Palette.Red, 0.35f), Palette.Red)) c.DrawPath(heart, p);
            using (var p = Stroke(Darken(Palette.Red, 0.45f), 2)) c.DrawPath(heart, p);
            using (var p = Fill(Alpha(SKColors.White, 0.7f))) { c.Save(); c.RotateDegrees(-35, 19, 16); Oval(c, 19, 16, 6, 3.2f, p); c.Restore(); }
        });
        atlas.Add("Star", 48, 48, c =>
        {
            using var star = StarPath(24, 26, 22, 10);
            // Stroked before the fill, so the inner half of the line is covered and 2 units remain
            // outside the star.
            using (var p = Stroke(Darken(Palette.Gold, 0.4f), 4)) c.DrawPath(star, p);
            using (var p = Radial(20, 16, 28, Lighten(Palette.Gold, 0.5f), Palette.Gold)) c.DrawPath(star, p);
            using (var p = Fill(Alpha(SKColors.White, 0.6f))) Oval(c, 19, 17, 4, 2.4f, p);
        });
        atlas.Add("Crown", 64, 52, c =>
        {
            using var crown = new SKPath();
            crown.MoveTo(6, 44); crown.LineTo(3, 14); crown.LineTo(19, 27); crown.LineTo(32, 6); crown.LineTo(45, 27); crown.LineTo(61, 14); crown.LineTo(58, 44); crown.Close();
            using (var p = Stroke(Darken(Palette.Gold, 0.4f), 4)) c.DrawPath(crown, p);
            using (var p = Vertical(new SKRect(0, 6, 64, 44), Lighten(Palette.Gold, 0.45f), Palette.Gold)) c.DrawPath(crown, p);
            Block(c, new SKRect(5, 39, 59, 50), 4, Darken(Palette.Gold, 0.1f), lip: 2, outline: 1.5f);
            // The centres repeat the three upper points of the crown's path, so the jewels must
            // move when those points do.
            foreach (var (x, y, col) in new[] { (3f, 14f, Palette.Red), (32f, 6f, Palette.Blue), (61f, 14f, Palette.Green) })
                using (var p = Fill(col)) Oval(c, x, y, 3.6f, 3.6f, p);
        });
        // The pivot's y counts from the bottom: (0.33, 0.97) is about 28 units from the left and 3
        // from the top, where the finger in DrawHand ends. Change it together with that outline,
        // or the cursor will point beside its target.
        atlas.Add("CursorHand", 84, 100, DrawHand, pivot: new Vector2(0.33f, 0.97f));
    }

    /// <summary>
    /// Draws a coin of any size, since its measures are fractions of r. The dark disc is shifted
    /// down by 0.06 r, so a caller must leave a little more than r below the centre: for r = 29 the
    /// coin reaches 30.74.
    /// </summary>
    public static void Coin(SKCanvas c, float cx, float cy, float r)
    {
        var gold = Palette.Gold;
        using (var p = Fill(Darken(gold, 0.35f))) Oval(c, cx, cy + r * 0.06f, r, r, p);
        using (var p = Radial(cx - r * 0.35f, cy - r * 0.4f, r * 1.6f, Lighten(gold, 0.55f), gold)) Oval(c, cx, cy - r * 0.03f, r * 0.93f, r * 0.93f, p);
        using (var p = Stroke(Darken(gold, 0.15f), r * 0.08f)) Oval(c, cx, cy - r * 0.03f, r * 0.7f, r * 0.7f, p);
        using var star = StarPath(cx, cy, r * 0.42f, r * 0.19f);
        using (var p = Fill(Darken(gold, 0.12f))) c.DrawPath(star, p);
        using (var p = Fill(Alpha(SKColors.White, 0.65f))) { c.Save(); c.RotateDegrees(-35, cx - r * 0.4f, cy - r * 0.45f); Oval(c, cx - r * 0.4f, cy - r * 0.45f, r * 0.22f, r * 0.11f, p); c.Restore(); }
        // The outline does not get thinner than 1.5 units, a floor that takes effect below r = 25.
        using (var p = Stroke(Darken(gold, 0.5f), Math.Max(1.5f, r * 0.06f))) Oval(c, cx, cy + r * 0.02f, r - 0.8f, r - 0.8f, p);
    }

    /// <summary>
    /// Two mirrored curves from the lower point to the notch and back. The point lies 0.9 s below
    /// the centre and the notch 0.45 s above it, so s is a scale and not a radius. The caller owns
    /// the returned path and must dispose of it.
    /// </summary>
    static SKPath HeartPath(float cx, float cy, float s)
    {
        var path = new SKPath();
        path.MoveTo(cx, cy + s * 0.9f);
        path.CubicTo(cx - s * 1.3f, cy + s * 0.05f, cx - s * 0.95f, cy - s * 1.05f, cx, cy - s * 0.45f);
        path.CubicTo(cx + s * 0.95f, cy - s * 1.05f, cx + s * 1.3f, cy + s * 0.05f, cx, cy + s * 0.9f);
        path.Close();
        return path;
    }

    /// <summary>A white gloved hand pointing up, for the tutorial cursor; the finger tip is near the top-left.</summary>
    static void DrawHand(SKCanvas c)
    {
        using var hand = new SKPath();
        // index finger up, the other fingers folded into the palm
        hand.MoveTo(22, 8);
        // The curve's control points are at y = 2 but the curve itself peaks at (28, 3.5), the
        // finger tip that the sprite's pivot aims at.
        hand.CubicTo(22, 2, 34, 2, 34, 8);
        hand.LineTo(34, 42);
        // Three bumps for the folded fingers, from left to right; they meet at (47, 43) and (59,
        // 46).
        hand.CubicTo(36, 36, 47, 36, 47, 43);
        hand.CubicTo(49, 38, 59, 38, 59, 46);
        hand.CubicTo(61, 41, 71, 42, 71, 50);
        hand.LineTo(71, 70);
        hand.CubicTo(71, 86, 62, 95, 46, 95);
        hand.LineTo(38, 95);
        hand.CubicTo(27, 95, 20, 88, 15, 78);
        hand.LineTo(6, 60);
        // The rounded end of the thumb, after which the outline returns to the index finger.
        hand.CubicTo(2, 52, 12, 47, 17, 54);
        hand.LineTo(22, 61);
        hand.Close();
        using (var p = Soft(Alpha(Palette.Night, 0.35f), 3)) { c.Save(); c.Translate(3, 3); c.DrawPath(hand, p); c.Restore(); }
        using (var p = Vertical(new SKRect(0, 0, 84, 96), SKColors.White, new SKColor(0xE4, 0xE8, 0xF4))) c.DrawPath(hand, p);
        using (var p = Stroke(Ink, 3)) c.DrawPath(hand, p);
        using (var p = Stroke(Alpha(Ink, 0.6f), 2))
        {
            // The creases start at the points where two folded fingers meet in the outline, so
            // they have to follow any change there.
            c.DrawLine(47, 43, 47, 55, p);
            c.DrawLine(59, 46, 59, 57, p);
        }
        using (var p = Fill(Alpha(Palette.Blue, 0.9f))) c.DrawRoundRect(new SKRect(30, 84, 66, 92), 3, 3, p);
    }

    /// <summary>A white shape with a thick coloured edge and a soft shadow, like a sticker.</summary>
    public static void StickerPath(SKCanvas c, SKPath path, SKColor fill, SKColor edge, float width)
    {
        // The fill covers the inner half of this stroke, so a width of 5 shows as 2.5 units
        // outside the path. No shadow is painted here; the icons get theirs from the layer in
        // Icon.
        using (var p = Stroke(edge, width)) c.DrawPath(path, p);
        using (var p = Fill(fill)) c.DrawPath(path, p);
    }

    /// <summary>
    /// SKRect is a struct, so the shift changes the method's own copy and the caller's rectangle
    /// stays where it was.
    /// </summary>
    static SKRect Offset(SKRect r, float dx, float dy)
    {
        r.Offset(dx, dy);
        return r;
    }
}
