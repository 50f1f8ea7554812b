using PebbleStorm.ContentBuilder.Art;
using PebbleStorm.ContentBuilder.Templates;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.UI;
using SkiaSharp;

namespace PebbleStorm.ContentBuilder.Effects;

/// <summary>
/// The score popups over destroyed bricks, templates "{Colour}ScoreEffect" ("BlueScoreEffect" …
/// "OrangeScoreEffect") in the archive "UI/Effects": one bold label in a bright shade of the brick's
/// colour with a dark outline, readable on the board and on the bricks alike. The game adds the popup's
/// component and sets the text; the template's own text is the colour's score so it reads right on its own.
/// </summary>
public static class ScoreLabelTemplates
{
    public const string ArchivePath = "UI/Effects";

    static readonly IReadOnlyDictionary<string, int> s_Scores = new Dictionary<string, int>
    {
        ["Blue"] = 4, ["Green"] = 2, ["Yellow"] = 1, ["Red"] = 3, ["Black"] = 0,
        ["Gray"] = 0, ["Pink"] = 5, ["Violet"] = 5, ["White"] = 1, ["Orange"] = 5,
    };

    public static void Generate(ContentSet set)
    {
        foreach (var look in BrickLooks.All)
            set.Add(ArchivePath, Name(look), ArchiveObjectKind.Template, Build(look).ToJson());
    }

    public static string Name(BrickLook look) => look.Name + "ScoreEffect";

    public static TemplateNode Build(BrickLook look)
    {
        var text = look.Name switch
        {
            "White" => new SKColor(0xFF, 0xFF, 0xFF),
            "Black" => new SKColor(0xC4, 0xC8, 0xDC),
            "Gray" => new SKColor(0xE4, 0xE8, 0xF0),
            _ => ArtKit.Lighten(look.Color, 0.25f),
        };
        var outline = ArtKit.Darken(look.Color, 0.7f);
        return new TemplateNode(Name(look), 120, 56).With("Label",
            ("Text", s_Scores[look.Name].ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("FontSize", 38),
            ("Bold", true),
            ("Alignment", TextAnchor.MiddleCenter),
            ("Wrap", false),
            ("Color", ToColor(text)),
            ("OutlineColor", ToColor(outline)),
            ("OutlineWidth", 3f),
            ("ShadowColor", new Color(0.1f, 0.08f, 0.2f, 0.45f)),
            ("RaycastTarget", false));
    }

    static Color ToColor(SKColor c) => new(c.Red / 255f, c.Green / 255f, c.Blue / 255f, c.Alpha / 255f);
}
