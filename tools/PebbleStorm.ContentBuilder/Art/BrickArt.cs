using PebbleStorm.ContentBuilder.Templates;
using PebbleStorm.Engine.Archives;
using SkiaSharp;
using static PebbleStorm.ContentBuilder.Art.ArtKit;

namespace PebbleStorm.ContentBuilder.Art;

/// <summary>
/// The bricks: the atlas "Atlas/Bricks" (a body per colour, the moving face parts, a ghost outline per
/// colour) and the templates "Bricks/{type name}" of the archive "UI/Bricks". A coloured brick's template
/// is its body image with one child node per face part, named as the face animations expect; a ghost
/// template ("BrickMirror…") is a single translucent outline with no face.
/// Sprite names: "Brick{Colour}" (body), "{Colour}{Part}" (for example "BlueEye", "YellowEye1"),
/// "Ghost{Colour}".
/// </summary>
public static class BrickArt
{
    public const string ArchivePath = "UI/Bricks";
    public const string AtlasArchivePath = "Atlas/Bricks";
    public const string AtlasName = "Bricks";
    const int Size = BrickLooks.Size;

    public static void Generate(ContentSet set)
    {
        var atlas = new AtlasBuilder(AtlasName);
        foreach (var look in BrickLooks.All)
        {
            atlas.Add(BodySprite(look), Size, Size, c => DrawBody(c, look));
            atlas.Add(GhostSprite(look), Size, Size, c => DrawGhost(c, look));
            foreach (var part in look.Parts)
                if (part.Draw != null) atlas.Add(PartSprite(look, part), part.Width, part.Height, part.Draw);
        }
        atlas.AddTo(set, AtlasArchivePath);

        foreach (var look in BrickLooks.All)
        {
            set.Add(ArchivePath, look.TypeName, ArchiveObjectKind.Template, BrickTemplate(look).ToJson());
            set.Add(ArchivePath, look.GhostTypeName, ArchiveObjectKind.Template, GhostTemplate(look).ToJson());
        }
    }

    public static string BodySprite(BrickLook look) => "Brick" + look.Name;
    public static string GhostSprite(BrickLook look) => "Ghost" + look.Name;
    public static string PartSprite(BrickLook look, FacePart part) => look.Name + part.Node;
    static string Ref(string sprite) => AtlasArchivePath + ":" + sprite;

    public static TemplateNode BrickTemplate(BrickLook look)
    {
        var root = new TemplateNode(look.TypeName, Size, Size)
            .With("Image", ("Sprite", Ref(BodySprite(look))), ("RaycastTarget", false));
        var nodes = new Dictionary<string, TemplateNode>(StringComparer.Ordinal);
        foreach (var part in look.Parts)
        {
            var parent = part.Parent == null ? root : nodes[part.Parent];
            var node = parent.Add(new TemplateNode(part.Node, part.Width, part.Height, part.X, part.Y));
            if (part.Draw != null) node.With("Image", ("Sprite", Ref(PartSprite(look, part))), ("RaycastTarget", false));
            nodes[part.Node] = node;
        }
        return root;
    }

    public static TemplateNode GhostTemplate(BrickLook look) =>
        new TemplateNode(look.GhostTypeName, Size, Size)
            .With("Image", ("Sprite", Ref(GhostSprite(look))), ("RaycastTarget", false));

    /// <summary>The body: a candy block in the colour with the face features that never move.</summary>
    public static void DrawBody(SKCanvas c, BrickLook look)
    {
        Block(c, new SKRect(1, 1, Size - 1, Size - 1), 13, look.Color, lip: 4.5f);
        look.StaticFace?.Invoke(c);
    }

    /// <summary>The whole brick at rest, body and every part in place, as one picture (for icons).</summary>
    public static void DrawComplete(SKCanvas c, BrickLook look)
    {
        DrawBody(c, look);
        var centres = new Dictionary<string, SKPoint>(StringComparer.Ordinal);
        foreach (var part in look.Parts)
        {
            var origin = part.Parent == null ? new SKPoint(Size / 2f, Size / 2f) : centres[part.Parent];
            var centre = new SKPoint(origin.X + part.X, origin.Y - part.Y);
            centres[part.Node] = centre;
            if (part.Draw == null) continue;
            c.Save();
            c.Translate(centre.X - part.Width / 2f, centre.Y - part.Height / 2f);
            part.Draw(c);
            c.Restore();
        }
    }

    /// <summary>Where a piece will land: a see-through body with a soft outline in the colour.</summary>
    public static void DrawGhost(SKCanvas c, BrickLook look)
    {
        var line = look.Name switch
        {
            "White" => new SKColor(0xD8, 0xE4, 0xF4),
            "Black" => new SKColor(0x9A, 0x9E, 0xB8),
            _ => Lighten(look.Color, 0.2f),
        };
        var r = new SKRect(3, 3, Size - 3, Size - 3);
        using (var p = Fill(Alpha(look.Color, 0.2f))) c.DrawRoundRect(r, 11, 11, p);
        using (var p = Stroke(Alpha(line, 0.9f), 2.6f)) c.DrawRoundRect(r, 11, 11, p);
        var inner = Inset(r, 4.5f);
        using (var p = Stroke(Alpha(SKColors.White, 0.28f), 1.2f)) c.DrawRoundRect(inner, 7, 7, p);
    }
}
