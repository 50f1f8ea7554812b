using SkiaSharp;
using static PebbleStorm.ContentBuilder.Art.ArtKit;

namespace PebbleStorm.ContentBuilder.Art;

/// <summary>
/// The atlas "IconBricks" in the archive "Atlas/Icon/Bricks": the six item icons, named as the item
/// table's resource column names them ("ItemCrush", "ItemBomb", "ItemSwitch", "ItemGravity",
/// "ItemFilled", "ItemVirus", 100 × 100), and every brick colour with its face at rest ("BrickBlue" …
/// "BrickOrange", 60 × 60). Each item icon is a candy tile in the colour of the bricks the item makes,
/// with a white sign of what it does.
/// </summary>
public static class IconArt
{
    public const string AtlasArchivePath = "Atlas/Icon/Bricks";
    public const string AtlasName = "IconBricks";
    const int ItemSize = 100;

    /// <summary>The item icon names, in the order of the item ids' declaration.</summary>
    public static readonly IReadOnlyList<string> ItemIcons = ["ItemCrush", "ItemBomb", "ItemSwitch", "ItemGravity", "ItemFilled", "ItemVirus"];

    public static void Generate(ContentSet set)
    {
        var atlas = new AtlasBuilder(AtlasName);
        foreach (var look in BrickLooks.All)
            atlas.Add(look.TypeName, BrickLooks.Size, BrickLooks.Size, c => BrickArt.DrawComplete(c, look));

        atlas.Add("ItemCrush", ItemSize, ItemSize, c => Tile(c, BrickLooks.Get("White").Color, Crush));
        atlas.Add("ItemBomb", ItemSize, ItemSize, c => Tile(c, new SKColor(0xFF, 0x70, 0x5A), Bomb));
        atlas.Add("ItemSwitch", ItemSize, ItemSize, c => Tile(c, BrickLooks.Get("Orange").Color, Switch));
        atlas.Add("ItemGravity", ItemSize, ItemSize, c => Tile(c, BrickLooks.Get("Violet").Color, Gravity));
        atlas.Add("ItemFilled", ItemSize, ItemSize, c => Tile(c, BrickLooks.Get("Pink").Color, Filled));
        atlas.Add("ItemVirus", ItemSize, ItemSize, c => Tile(c, BrickLooks.Get("Gray").Color, Virus));
        atlas.AddTo(set, AtlasArchivePath);
    }

    static void Tile(SKCanvas c, SKColor color, Action<SKCanvas, SKColor> sign)
    {
        Block(c, new SKRect(3, 3, ItemSize - 3, ItemSize - 3), 24, color, lip: 7, outline: 2.5f);
        sign(c, Darken(color, 0.5f));
    }

    static void Sticker(SKCanvas c, SKPath path, SKColor edge) => UiSkinArt.StickerPath(c, path, SKColors.White, edge, 6);

    static void Lines(SKCanvas c, SKPath path, SKColor edge, float width)
    {
        using (var p = Stroke(edge, width + 6)) c.DrawPath(path, p);
        using (var p = Stroke(SKColors.White, width)) c.DrawPath(path, p);
    }

    /// <summary>A press coming down on a row: the stacks drop by one.</summary>
    static void Crush(SKCanvas c, SKColor _)
    {
        var edge = new SKColor(0x5B, 0x6E, 0xC8);
        using var arrow = new SKPath();
        arrow.MoveTo(42, 16); arrow.LineTo(58, 16); arrow.LineTo(58, 40); arrow.LineTo(70, 40); arrow.LineTo(50, 62); arrow.LineTo(30, 40); arrow.LineTo(42, 40); arrow.Close();
        using (var p = Stroke(edge, 6)) c.DrawPath(arrow, p);
        using (var p = Fill(Palette.Blue)) c.DrawPath(arrow, p);
        using (var p = Fill(Lighten(Palette.Blue, 0.5f))) c.DrawRect(new SKRect(45, 19, 50, 40), p);
        foreach (float x in new[] { 20f, 41f, 62f })
            Block(c, new SKRect(x, 68, x + 18, 84), 4, Palette.Blue, lip: 2, outline: 1.5f);
    }

    static void Bomb(SKCanvas c, SKColor edge)
    {
        using (var p = Stroke(edge, 5)) Oval(c, 47, 56, 24, 24, p);
        using (var p = Radial(39, 47, 32, new SKColor(0x6A, 0x70, 0x90), new SKColor(0x2E, 0x30, 0x44))) Oval(c, 47, 56, 24, 24, p);
        using (var p = Fill(new SKColor(0x4A, 0x4E, 0x66))) c.DrawRoundRect(new SKRect(53, 26, 67, 37), 3, 3, p);
        using var fuse = new SKPath();
        fuse.MoveTo(61, 28); fuse.QuadTo(66, 16, 76, 18);
        using (var p = Stroke(new SKColor(0xF5, 0xE1, 0xB0), 3)) c.DrawPath(fuse, p);
        using var spark = StarPath(78, 17, 10, 4, 6);
        using (var p = Fill(Palette.Yellow)) c.DrawPath(spark, p);
        Oval(c, 78, 17, 3, 3, SKColors.White);
        using (var p = Fill(Alpha(SKColors.White, 0.7f))) { c.Save(); c.RotateDegrees(-35, 37, 45); Oval(c, 37, 45, 7, 4, p); c.Restore(); }
        Eye(c, 41, 58, 3, 4);
        Eye(c, 54, 58, 3, 4);
    }

    /// <summary>Two turning arrows: the piece changes into the shape the player picks.</summary>
    static void Switch(SKCanvas c, SKColor edge)
    {
        using var arcs = new SKPath();
        arcs.AddArc(new SKRect(24, 24, 76, 74), 200, 120);
        arcs.AddArc(new SKRect(24, 24, 76, 74), 20, 120);
        Lines(c, arcs, edge, 8);
        foreach (var (x, y, angle) in new[] { (74f, 36f, 35f), (26f, 62f, 215f) })
        {
            using var head = new SKPath();
            head.MoveTo(0, -11); head.LineTo(12, 5); head.LineTo(-12, 5); head.Close();
            head.Transform(SKMatrix.CreateRotationDegrees(angle + 90).PostConcat(SKMatrix.CreateTranslation(x, y)));
            Sticker(c, head, edge);
        }
    }

    /// <summary>A double arrow down to the floor: everything drops to the bottom.</summary>
    static void Gravity(SKCanvas c, SKColor edge)
    {
        using var chevrons = new SKPath();
        chevrons.MoveTo(32, 20); chevrons.LineTo(50, 36); chevrons.LineTo(68, 20);
        chevrons.MoveTo(32, 40); chevrons.LineTo(50, 56); chevrons.LineTo(68, 40);
        Lines(c, chevrons, edge, 9);
        using var floor = new SKPath();
        floor.AddRoundRect(new SKRect(22, 68, 78, 79), 5, 5);
        Sticker(c, floor, edge);
    }

    /// <summary>A drop falling into a gap: bricks fall into the holes below.</summary>
    static void Filled(SKCanvas c, SKColor edge)
    {
        using var cup = new SKPath();
        cup.MoveTo(20, 56); cup.LineTo(20, 80); cup.LineTo(80, 80); cup.LineTo(80, 56); cup.LineTo(62, 56); cup.LineTo(62, 64); cup.LineTo(38, 64); cup.LineTo(38, 56); cup.Close();
        Sticker(c, cup, edge);
        using var drop = new SKPath();
        drop.MoveTo(50, 14); drop.CubicTo(56, 26, 62, 32, 62, 40); drop.CubicTo(62, 47, 56, 52, 50, 52); drop.CubicTo(44, 52, 38, 47, 38, 40); drop.CubicTo(38, 32, 44, 26, 50, 14); drop.Close();
        Sticker(c, drop, edge);
        using (var p = Fill(Alpha(Palette.Pink, 0.6f))) Oval(c, 46, 40, 3, 5, p);
    }

    /// <summary>A cheerful germ that keeps spreading into free cells.</summary>
    static void Virus(SKCanvas c, SKColor edge)
    {
        var green = new SKColor(0x8E, 0xE0, 0x6A);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4 + 0.2f;
            float x = 50 + 27 * MathF.Cos(a), y = 50 + 27 * MathF.Sin(a);
            using (var p = Stroke(edge, 9)) c.DrawLine(50, 50, x, y, p);
            using (var p = Stroke(green, 4)) c.DrawLine(50, 50, x, y, p);
            using (var p = Stroke(edge, 2.5f)) Oval(c, x, y, 4.5f, 4.5f, p);
            Oval(c, x, y, 4.5f, 4.5f, green);
        }
        using (var p = Stroke(edge, 5)) Oval(c, 50, 50, 20, 20, p);
        using (var p = Radial(44, 42, 28, Lighten(green, 0.4f), green)) Oval(c, 50, 50, 20, 20, p);
        Eye(c, 43, 47, 3.2f, 4.2f);
        Eye(c, 57, 47, 3.2f, 4.2f);
        Smile(c, 44, 56, 56, 2f, 2.2f);
    }
}
