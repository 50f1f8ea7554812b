/*
 * Supplies what the template tests share: a component to fill, an asset resolver backed by
 * dictionaries, a registry and a sample template. The names in the template match the rest: its
 * sprite and material names are keys in the resolver, and its component types are known to the
 * registry. Changing a name on one side therefore means changing it on the other.
 */
using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.Templates;

public enum ProbeMood { Calm, Angry, Sleepy }

/// <summary>A component with a member of every kind templates can fill, and a record of what Awake saw.</summary>
public sealed class Probe : Component
{
    public int Count { get; set; }
    /// <summary>
    /// A plain field among properties, so that filling members covers both kinds.
    /// </summary>
    public float Speed;
    public bool Flag { get; set; }
    public string Title { get; set; } = "";
    public ProbeMood Mood { get; set; }
    public Vector2 Size { get; set; }
    public Vector3 Offset { get; set; }
    public Color Tint { get; set; } = Color.White;
    public Sprite? Icon { get; set; }
    public Material? Look { get; set; }
    public Node? Target { get; set; }
    public Label? Caption { get; set; }
    public List<string> Words { get; set; } = new();
    public string[] Names { get; set; } = [];
    public float[] Weights { get; set; } = [];

    public string AwakeSaw { get; private set; } = "";

    /// <summary>
    /// Freezes the values at the moment of waking, which shows whether members and references were
    /// set beforehand. For the Brick root, with everything filled in time, it reads
    /// blue|7|Label|Hello; a missing Target or Caption leaves its part empty.
    /// </summary>
    protected override void Awake() => AwakeSaw = $"{Title}|{Count}|{Target?.Name}|{Caption?.Text}";
}

/// <summary>Assets by name, as an archive would serve them.</summary>
sealed class FixtureAssets : IAssetResolver
{
    /// <summary>
    /// Keyed by atlas path and sprite name joined with a colon, the same form in which templates
    /// write a sprite.
    /// </summary>
    public readonly Dictionary<string, Sprite> Sprites = new();
    public readonly Dictionary<string, Material> Materials = new();

    public FixtureAssets()
    {
        // 64 bytes give the 4 by 4 texture four bytes per pixel. The sprites below take two
        // separate 2 by 2 areas of it.
        var texture = new Texture("bricks", 4, 4, new byte[64]);
        Sprites["UI/Bricks:BrickBlue"] = new Sprite("BrickBlue", texture, new PixelRect(0, 0, 2, 2));
        Sprites["UI/Bricks:BrickRed"] = new Sprite("BrickRed", texture, new PixelRect(2, 0, 2, 2));
        Materials["UIGray"] = new Material("UIGray", "UI/Gray");
    }

    /// <summary>
    /// An unknown name yields null instead of an exception, leaving the caller to decide what a
    /// missing asset means.
    /// </summary>
    public Sprite? ResolveSprite(string atlasPath, string spriteName) => Sprites.GetValueOrDefault(atlasPath + ":" + spriteName);
    public Material? ResolveMaterial(string name) => Materials.GetValueOrDefault(name);
}

static class TemplateFixtures
{
    /// <summary>
    /// Each call builds a new registry, so a test can add types without affecting another.
    /// </summary>
    public static ComponentRegistry Registry()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(Image).Assembly);
        // Probe is added by itself because scanning the whole test assembly would also bring in
        // the second Image class and make the short name Image, which the Brick template uses,
        // ambiguous.
        registry.Register<Probe>();
        return registry;
    }

    /// <summary>A brick-like template: a root with an image and a probe, a label child, a hidden child.</summary>
    public const string Brick = """
        {
          "name": "Brick", "active": true, "layer": 5, "pos": [1, 2, 3], "rotZ": 90, "scale": [2, 2, 1],
          // a comment, as hand-written templates have them
          "components": [
            { "type": "Image", "fields": { "Sprite": "UI/Bricks:BrickBlue", "Color": "#FF000080", "Type": "Sliced", "Material": "UIGray" } },
            { "type": "Probe", "fields": {
                "Count": 7, "Speed": 2.5, "Flag": true, "Title": "blue", "Mood": "Angry",
                "Size": [60, 30], "Offset": [1, -1, 0.5], "Tint": "#00FF00FF", "Icon": "UI/Bricks:BrickRed",
                "Target": "Root/Label", "Caption": "Root/Label",
                "Words": ["a", "b"], "Names": ["x"], "Weights": [0.5, 1.5] } }
          ],
          "children": [
            { "name": "Root",
              "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0], "size": [-10, -20], "pos": [4, 5] },
              "children": [
                { "name": "Label", "components": [ { "type": "Label", "fields": { "Text": "Hello", "FontSize": 40 } } ] }
              ] },
            { "name": "Hidden", "active": false, "components": [ { "type": "Probe", "fields": { "Title": "hidden" } } ] }
          ]
        }
        """;
}
