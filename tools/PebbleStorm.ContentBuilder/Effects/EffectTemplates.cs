/*
 * Describes the game's one-shot particle effects as data: Build turns a name into a tree of
 * TemplateNode emitters, and Generate serialises the trees to JSON and adds them to a ContentSet.
 * The coloured brick bursts share Boom, fed with a colour that BrickColor finds in BrickLooks; the
 * other effects have a method each. These methods only fill in numbers through the helpers Root,
 * Emitter and C, and keep no state between calls. Emitters refer to sprites by atlas path and
 * name, so they depend on EffectArt having put a sprite of that name in the atlas.
 */
using System.Numerics;
using PebbleStorm.ContentBuilder.Art;
using PebbleStorm.ContentBuilder.Templates;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Graphics;
using SkiaSharp;

namespace PebbleStorm.ContentBuilder.Effects;

/// <summary>
/// The one-shot effects, each the template {name} in the archive "Effects/{name}": a root node with one
/// <c>ParticleEmitter</c> child per layer of the effect (flash, ring, shards, sparks ...). The emitters
/// play when the effect node is shown, so showing the effect is all it takes. Lifetimes fit the time the
/// game shows each effect: 0.8 s for a brick's burst (1.3 s for black), 0.4 s for the fast-drop streak,
/// 1.8 s for the level-up and 0.3 s for its screen flash. Also writes the particle atlas and the score
/// labels.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// Generate writes a template for each entry, and ContactSheet draws a row for each, seeded
    /// with 11 plus the entry's index, so a name inserted in the middle shifts the seeds of the
    /// rows after it. Build must accept each name; a new UI_boom name also needs a brick look that
    /// matches the rest of it, or generating stops with an ArgumentException.
    /// </summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "UI_boomblue", "UI_boomgreen", "UI_boomyellow", "UI_boomred", "UI_boomblack", "UI_boomgray", "UI_boompink",
        "UI_boomviolet", "UI_boomwhite", "UI_boomorange", "UI_fastdown", "UI_upgrade1", "UI_zhaomo_effect_4", "UI_combo2",
    ];

    /// <summary>
    /// The name serves twice, as the end of the archive path and as the object's name inside the
    /// archive, and ContactSheet loads the effects by that same pair.
    /// </summary>
    public static void Generate(ContentSet set)
    {
        EffectArt.AddAtlas(set);
        foreach (var name in Names)
            set.Add("Effects/" + name, name, ArchiveObjectKind.Template, Build(name).ToJson());
        ScoreLabelTemplates.Generate(set);
    }

    /// <summary>
    /// The arms are tried from top to bottom, so UI_boomblack must stay above the StartsWith arm,
    /// which would otherwise give it the common burst. UI_boomred does reach that arm: cutting off
    /// the prefix leaves "red", which BrickColor turns into the red brick's colour.
    /// </summary>
    public static TemplateNode Build(string name) => name switch
    {
        "UI_boomblack" => BoomBlack(),
        "UI_fastdown" => FastDown(),
        "UI_upgrade1" => Upgrade(),
        "UI_zhaomo_effect_4" => ScreenFlash(),
        "UI_combo2" => Combo(),
        _ when name.StartsWith("UI_boom", StringComparison.Ordinal) => Boom(name, BrickColor(name["UI_boom".Length..])),
        _ => throw new ArgumentException($"No effect \"{name}\"."),
    };

    /// <summary>
    /// Ignores case because the effect names end in lower case ("blue") while the looks are
    /// capitalised ("Blue"). With no match the ?. gives null and the right side of ?? throws, so a
    /// misspelt colour stops the build instead of giving an effect in a default colour.
    /// </summary>
    static SKColor BrickColor(string lowerName) =>
        BrickLooks.All.FirstOrDefault(l => l.Name.Equals(lowerName, StringComparison.OrdinalIgnoreCase))?.Color
        ?? throw new ArgumentException($"No brick colour \"{lowerName}\".");

    /// <summary>
    /// Scales channels from 0-255 to 0-1, so FF A0 50 becomes about (1, 0.63, 0.31). The alpha of c
    /// itself is ignored; only the parameter counts. Passing 0 keeps red, green and blue, which
    /// lets an end colour fade out in its own hue.
    /// </summary>
    static Color C(SKColor c, float alpha = 1) => new(c.Red / 255f, c.Green / 255f, c.Blue / 255f, alpha);

    static TemplateNode Root(string name) => new(name, 100, 100);

    /// <summary>
    /// Places the node at (x, y) from the root, with y pointing up. Field names and values travel
    /// as strings and boxed objects that the compiler can't check against the component, so spell
    /// the names exactly and keep the number types used here: int for Count, float for the other
    /// numbers.
    /// </summary>
    static TemplateNode Emitter(string name, string sprite, float x, float y, params (string, object)[] fields) =>
        new TemplateNode(name, 10, 10, x, y).With("ParticleEmitter",
            [("Sprite", EffectArt.AtlasArchivePath + ":" + sprite), .. fields]);

    /// <summary>A brick bursting: a flash in its colour, a ring, shards that fall, and a few sparkles.</summary>
    static TemplateNode Boom(string name, SKColor color)
    {
        var light = ArtKit.Lighten(color, 0.45f);
        var root = Root(name);
        // A single still particle: zero speeds hold it in place, and equal minimum and maximum
        // values leave nothing to chance, so only its scale and colour change. Pop and Ring below
        // work the same way.
        root.Add(Emitter("Flash", "Glow", 0, 0,
            ("Count", 1), ("SpeedMin", 0f), ("SpeedMax", 0f), ("LifetimeMin", 0.32f), ("LifetimeMax", 0.32f),
            ("SizeMin", 150f), ("SizeMax", 150f), ("ScaleStart", 0.7f), ("ScaleEnd", 1.35f),
            ("StartColor", C(ArtKit.Lighten(color, 0.75f))), ("EndColor", C(color, 0))));
        // the brick itself seems to swell and burst into light
        root.Add(Emitter("Pop", "Flash", 0, 0,
            ("Count", 1), ("SpeedMin", 0f), ("SpeedMax", 0f), ("LifetimeMin", 0.18f), ("LifetimeMax", 0.18f),
            ("SizeMin", 92f), ("SizeMax", 92f), ("ScaleStart", 1f), ("ScaleEnd", 1.45f),
            ("StartColor", C(ArtKit.Lighten(color, 0.85f), 0.95f)), ("EndColor", C(light, 0))));
        root.Add(Emitter("Ring", "Ring", 0, 0,
            ("Count", 1), ("SpeedMin", 0f), ("SpeedMax", 0f), ("LifetimeMin", 0.42f), ("LifetimeMax", 0.42f),
            ("SizeMin", 80f), ("SizeMax", 80f), ("ScaleStart", 0.5f), ("ScaleEnd", 1.9f),
            ("StartColor", C(light, 0.95f)), ("EndColor", C(light, 0))));
        // The longest-lived layer: 0.72 s at most, which leaves 0.08 s of the time a burst is
        // shown. Much longer, and shards would be cut off in mid-air. Positive gravity pulls them
        // down, and a spin range around zero lets them turn either way.
        root.Add(Emitter("Shards", "Shard", 0, 0,
            ("Count", 14), ("SpeedMin", 220f), ("SpeedMax", 440f), ("Spread", 360f), ("LifetimeMin", 0.45f), ("LifetimeMax", 0.72f),
            ("Gravity", 760f), ("Drag", 2.2f), ("SizeMin", 12f), ("SizeMax", 20f), ("ScaleStart", 1f), ("ScaleEnd", 0.45f),
            ("StartColor", C(color)), ("EndColor", C(color, 0.15f)), ("RandomRotation", true), ("SpinMin", -540f), ("SpinMax", 540f),
            ("SpawnRadius", 16f)));
        root.Add(Emitter("Sparkles", "Spark", 0, 0,
            ("Count", 6), ("SpeedMin", 70f), ("SpeedMax", 190f), ("LifetimeMin", 0.35f), ("LifetimeMax", 0.6f),
            ("Drag", 2.5f), ("SizeMin", 12f), ("SizeMax", 20f), ("ScaleStart", 1.1f), ("ScaleEnd", 0.2f),
            ("StartColor", C(SKColors.White)), ("EndColor", C(light, 0)), ("SpinMin", -180f), ("SpinMax", 180f), ("SpawnRadius", 10f)));
        return root;
    }

    /// <summary>A black brick crumbles to cinders: slow rising smoke, dark chunks and a few embers.</summary>
    static TemplateNode BoomBlack()
    {
        var coal = BrickColor("black");
        var ember = new SKColor(0xFF, 0xA0, 0x50);
        var root = Root("UI_boomblack");
        root.Add(Emitter("Flash", "Glow", 0, 0,
            ("Count", 1), ("SpeedMin", 0f), ("SpeedMax", 0f), ("LifetimeMin", 0.35f), ("LifetimeMax", 0.35f),
            ("SizeMin", 100f), ("SizeMax", 100f), ("ScaleStart", 0.5f), ("ScaleEnd", 1.2f),
            ("StartColor", C(ember, 0.7f)), ("EndColor", C(ember, 0))));
        // Direction 90 points up and the negative gravity keeps the smoke rising, while the chunks
        // below have a positive one and fall. The longest puff lives 1.25 s, just inside the 1.3 s
        // for black but too long for the other bursts.
        root.Add(Emitter("Smoke", "Smoke", 0, 0,
            ("Count", 8), ("SpeedMin", 15f), ("SpeedMax", 55f), ("Direction", 90f), ("Spread", 150f), ("LifetimeMin", 0.9f), ("LifetimeMax", 1.25f),
            ("Gravity", -45f), ("Drag", 0.8f), ("SizeMin", 26f), ("SizeMax", 40f), ("ScaleStart", 0.6f), ("ScaleEnd", 1.7f),
            ("StartColor", C(new SKColor(0x8A, 0x8C, 0xA0), 0.75f)), ("EndColor", C(new SKColor(0x50, 0x52, 0x66), 0)),
            ("FadeIn", 0.12f), ("RandomRotation", true), ("SpinMin", -60f), ("SpinMax", 60f), ("SpawnRadius", 16f)));
        root.Add(Emitter("Chunks", "Shard", 0, 0,
            ("Count", 9), ("SpeedMin", 90f), ("SpeedMax", 230f), ("LifetimeMin", 0.5f), ("LifetimeMax", 0.85f),
            ("Gravity", 850f), ("Drag", 1f), ("SizeMin", 8f), ("SizeMax", 14f), ("ScaleStart", 1f), ("ScaleEnd", 0.5f),
            ("StartColor", C(ArtKit.Lighten(coal, 0.15f))), ("EndColor", C(coal, 0.1f)), ("RandomRotation", true), ("SpinMin", -400f), ("SpinMax", 400f),
            ("SpawnRadius", 14f)));
        root.Add(Emitter("Embers", "Dot", 0, 0,
            ("Count", 7), ("SpeedMin", 40f), ("SpeedMax", 120f), ("Direction", 90f), ("Spread", 200f), ("LifetimeMin", 0.6f), ("LifetimeMax", 1.1f),
            ("Gravity", -60f), ("Drag", 1.5f), ("SizeMin", 6f), ("SizeMax", 10f), ("ScaleStart", 1f), ("ScaleEnd", 0.3f),
            ("StartColor", C(ember)), ("EndColor", C(new SKColor(0xFF, 0x50, 0x30), 0)), ("SpawnRadius", 18f)));
        return root;
    }

    /// <summary>The hard drop: a light streak above the brick and dust kicked out where it lands.</summary>
    static TemplateNode FastDown()
    {
        var root = Root("UI_fastdown");
        // Sits 50 above the brick's centre, while the dust starts 26 below it, just inside the
        // lower edge of a 60-unit cell. Both end within the 0.4 s allowed: 0.32 s here, at most
        // 0.36 s for the dust.
        root.Add(Emitter("Streak", "Beam", 0, 50,
            ("Count", 1), ("SpeedMin", 0f), ("SpeedMax", 0f), ("LifetimeMin", 0.32f), ("LifetimeMax", 0.32f),
            ("SizeMin", 130f), ("SizeMax", 130f), ("Aspect", 0.42f), ("ScaleStart", 1f), ("ScaleEnd", 0.85f),
            ("StartColor", C(SKColors.White, 0.6f)), ("EndColor", C(new SKColor(0xB8, 0xE4, 0xFF), 0))));
        // A spawn box 46 wide and 0 high is a flat line, so the puffs start side by side along the
        // brick's foot instead of in one spot.
        root.Add(Emitter("Dust", "Smoke", 0, -26,
            ("Count", 5), ("SpeedMin", 25f), ("SpeedMax", 80f), ("Direction", 90f), ("Spread", 170f), ("LifetimeMin", 0.22f), ("LifetimeMax", 0.36f),
            ("Drag", 3f), ("SizeMin", 10f), ("SizeMax", 16f), ("ScaleStart", 0.7f), ("ScaleEnd", 1.4f),
            ("StartColor", C(SKColors.White, 0.7f)), ("EndColor", C(SKColors.White, 0)), ("SpawnBox", new Vector2(46, 0))));
        return root;
    }

    /// <summary>The level-up: a golden glow, turning rays, a burst of stars and a shower of confetti.</summary>
    static TemplateNode Upgrade()
    {
        var gold = Palette.Gold;
        var root = Root("UI_upgrade1");
        root.Add(Emitter("Glow", "Glow", 0, 0,
            ("Count", 1), ("SpeedMin", 0f), ("SpeedMax", 0f), ("LifetimeMin", 1.1f), ("LifetimeMax", 1.1f),
            ("SizeMin", 440f), ("SizeMax", 440f), ("ScaleStart", 0.65f), ("ScaleEnd", 1.35f), ("FadeIn", 0.04f),
            ("StartColor", C(ArtKit.Lighten(gold, 0.4f), 0.95f)), ("EndColor", C(gold, 0))));
        // The rays have no speed and share one centre, so only the random rotation fans them out.
        // Both spin limits are positive, which turns the whole fan one way; the stars below, with
        // limits of -240 and 240, turn either way.
        root.Add(Emitter("Rays", "Ray", 0, 0,
            ("Count", 10), ("SpeedMin", 0f), ("SpeedMax", 0f), ("LifetimeMin", 1.3f), ("LifetimeMax", 1.7f),
            ("SizeMin", 360f), ("SizeMax", 460f), ("Aspect", 0.1f), ("ScaleStart", 0.2f), ("ScaleEnd", 1.2f), ("FadeIn", 0.2f),
            ("StartColor", C(ArtKit.Lighten(gold, 0.6f), 0.65f)), ("EndColor", C(gold, 0)),
            ("RandomRotation", true), ("SpinMin", 25f), ("SpinMax", 45f)));
        root.Add(Emitter("Ring", "Ring", 0, 0,
            ("Count", 1), ("SpeedMin", 0f), ("SpeedMax", 0f), ("LifetimeMin", 0.7f), ("LifetimeMax", 0.7f),
            ("SizeMin", 200f), ("SizeMax", 200f), ("ScaleStart", 0.2f), ("ScaleEnd", 2.2f),
            ("StartColor", C(SKColors.White, 0.9f)), ("EndColor", C(gold, 0))));
        root.Add(Emitter("Stars", "Star", 0, 0,
            ("Count", 24), ("SpeedMin", 300f), ("SpeedMax", 640f), ("LifetimeMin", 1.0f), ("LifetimeMax", 1.6f), ("SpawnRadius", 40f),
            ("Gravity", 380f), ("Drag", 1.3f), ("SizeMin", 18f), ("SizeMax", 34f), ("ScaleStart", 1f), ("ScaleEnd", 0.35f),
            ("StartColor", C(ArtKit.Lighten(gold, 0.2f))), ("EndColor", C(Palette.Orange, 0)), ("RandomRotation", true), ("SpinMin", -240f), ("SpinMax", 240f)));
        // An emitter has one start and one end colour, so mixed confetti takes an emitter per
        // colour, four times 10 pieces. Their 1.75 s is the longest lifetime in this effect and
        // must stay under the 1.8 s it is shown.
        var confetti = new[] { ("ConfettiPink", Palette.Pink), ("ConfettiBlue", Palette.Blue), ("ConfettiGreen", Palette.Green), ("ConfettiViolet", Palette.Purple) };
        foreach (var (node, color) in confetti)
            root.Add(Emitter(node, "Confetti", 0, 0,
                ("Count", 10), ("SpeedMin", 320f), ("SpeedMax", 680f), ("Direction", 90f), ("Spread", 150f), ("LifetimeMin", 1.25f), ("LifetimeMax", 1.75f),
                ("Gravity", 620f), ("Drag", 1.6f), ("SizeMin", 11f), ("SizeMax", 16f), ("Aspect", 0.65f),
                ("StartColor", C(color)), ("EndColor", C(color, 0.2f)), ("RandomRotation", true), ("SpinMin", -720f), ("SpinMax", 720f)));
        return root;
    }

    /// <summary>A short bright veil over the whole screen behind the level-up.</summary>
    static TemplateNode ScreenFlash()
    {
        var root = Root("UI_zhaomo_effect_4");
        // One particle of size 1700, well over the 1280 units of the preview canvas's long side.
        // Its 0.26 s has to stay below the 0.3 s the flash is shown, so that it fades out rather
        // than being cut off.
        root.Add(Emitter("Veil", "Flash", 0, 0,
            ("Count", 1), ("SpeedMin", 0f), ("SpeedMax", 0f), ("LifetimeMin", 0.26f), ("LifetimeMax", 0.26f),
            ("SizeMin", 1700f), ("SizeMax", 1700f), ("Aspect", 0.7f), ("ScaleStart", 1f), ("ScaleEnd", 1.05f), ("FadeIn", 0.2f),
            ("StartColor", C(new SKColor(0xFF, 0xF6, 0xD8), 0.7f)), ("EndColor", C(SKColors.White, 0))));
        return root;
    }

    /// <summary>Around the combo caption: a pop of sparks when it appears, then stars twinkling while it shows.</summary>
    static TemplateNode Combo()
    {
        var root = Root("UI_combo2");
        root.Add(Emitter("Pop", "Spark", 0, 0,
            ("Count", 14), ("SpeedMin", 140f), ("SpeedMax", 300f), ("LifetimeMin", 0.4f), ("LifetimeMax", 0.7f),
            ("Drag", 3f), ("SizeMin", 14f), ("SizeMax", 24f), ("ScaleStart", 1.1f), ("ScaleEnd", 0.2f),
            ("StartColor", C(ArtKit.Lighten(Palette.Gold, 0.3f))), ("EndColor", C(Palette.Orange, 0)), ("SpawnBox", new Vector2(120, 30))));
        // The one emitter here with a Rate: besides the 2 stars of its Count it goes on making new
        // ones, so it isn't over after one lifetime as the bursts are. Its spawn box is twice as
        // wide as the pop's, and the stars barely move.
        root.Add(Emitter("Twinkle", "Star", 0, 0,
            ("Count", 2), ("Rate", 7f), ("SpeedMin", 0f), ("SpeedMax", 18f), ("LifetimeMin", 0.5f), ("LifetimeMax", 0.85f),
            ("SizeMin", 10f), ("SizeMax", 18f), ("ScaleStart", 0.6f), ("ScaleEnd", 1.1f), ("FadeIn", 0.35f),
            ("StartColor", C(SKColors.White, 0.95f)), ("EndColor", C(Palette.Yellow, 0)), ("SpawnBox", new Vector2(240, 70)),
            ("RandomRotation", true), ("SpinMin", -90f), ("SpinMax", 90f)));
        return root;
    }
}
