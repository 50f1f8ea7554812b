/*
 * Draws one tall PNG for checking built content by eye, read back through ContentSetAssets. Render
 * collects Sections, each with a height fixed in advance and a callback that paints later, sums
 * the heights to size the bitmap, then runs the callbacks from top to bottom. Templates and mock
 * screens go through Tile, which builds a throwaway engine scene, steps it and paints its draw
 * list; atlas sections copy pixels from the texture. The callbacks share one assets object and one
 * painter, both created by Render.
 */
using System.Numerics;
using PebbleStorm.ContentBuilder.Art;
using PebbleStorm.ContentBuilder.Effects;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using SkiaSharp;
using Color = PebbleStorm.Engine.Graphics.Color;

namespace PebbleStorm.ContentBuilder.Preview;

/// <summary>
/// One PNG of everything the generators made, read back from the built content and drawn through the
/// engine's own templates, scene and draw list: every brick template (face and ghost), every effect at
/// five moments of its life, the score labels, a battle screen and a menu put together from the skin,
/// and then every sprite of every atlas.
/// </summary>
public static class ContactSheet
{
    /// <summary>
    /// Only the height grows with the content, and the tile columns don't wrap, so they have to
    /// fit: with ten brick looks the last tile ends at 16 + 9 × 154 + 140 = 1542, while an eleventh
    /// would end at 1696, off the sheet.
    /// </summary>
    const int Width = 1600;
    const int Pad = 16;
    /// <summary>
    /// Length of a simulation step in seconds. The frame counts below are multiples of it: 42
    /// frames show an effect at 0.70 s.
    /// </summary>
    const float Frame = 1f / 60;
    static readonly SKColor s_Backdrop = new(0x8C, 0x93, 0xC0);

    /// <summary>
    /// Height leaves out the 30-pixel title strip, which Render adds. Draw gets its origin at the
    /// band's top left corner and must keep within Height by itself, because Render doesn't clip
    /// it.
    /// </summary>
    sealed record Section(string Title, int Height, Action<SKCanvas> Draw);

    public static void Render(ContentSet set, string path)
    {
        var assets = new ContentSetAssets(set);
        // The callbacks capture the painter, so it must live until the last of them has run.
        using var painter = new DrawListPainter();
        var sections = new List<Section>
        {
            Bricks(assets, painter),
            EffectsSection(assets, painter),
            ScoreLabels(assets, painter),
            Screens(assets, painter),
        };
        foreach (var archive in set.ArchivePaths)
            if (assets.Atlas(archive) is { } atlas) sections.Add(AtlasSection(archive, atlas, painter));

        // The 30 must match the step of y in the loop below, or the sheet's end would be cut off
        // or left blank. The score labels, for instance, take 90 + 32 + 30 = 152 pixels.
        int total = sections.Sum(s => s.Height + 30);
        using var sheet = new SKBitmap(Width, total);
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(new SKColor(0xEE, 0xEA, 0xF6));
            using var font = new SKFont(SKTypeface.Default, 19);
            using var ink = ArtKit.Fill(ArtKit.Ink);
            int y = 0;
            foreach (var s in sections)
            {
                canvas.DrawText(s.Title, Pad, y + 22, font, ink);
                // The translation gives the callback its own origin; Restore undoes it, as the
                // next title is placed in sheet coordinates.
                canvas.Save();
                canvas.Translate(0, y + 30);
                using (var back = ArtKit.Fill(s_Backdrop)) canvas.DrawRect(0, 0, Width, s.Height, back);
                s.Draw(canvas);
                canvas.Restore();
                y += s.Height + 30;
            }
        }
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        // Comes after the drawing because the callbacks look up sprites only when they run. The
        // PNG is therefore already on disk when this throws.
        if (assets.Missing.Count > 0)
            throw new InvalidOperationException("The templates name sprites that were not built: " + string.Join(", ", assets.Missing.Distinct()));
    }

    /// <summary>Builds a little scene, runs it for some frames and paints it into a tile, world origin at the tile's centre.</summary>
    static void Tile(SKCanvas c, DrawListPainter painter, SKRect tile, float scale, int frames, Action<Node> build, int seed = 1)
    {
        // A new scene for each tile starts from zero and shares no nodes with its neighbours.
        var scene = new Scene(new PlatformFolders(Path.Combine(Path.GetTempPath(), "pebblestorm-contact-sheet"), AppContext.BaseDirectory), seed);
        var root = new Node("Canvas", scene);
        root.AddComponent<Canvas>();
        root.Rect!.SizeDelta = new Vector2(720, 1280);
        // Filled before the first step, so the nodes live through the full count: with 13 frames
        // they are 13/60 = 0.22 s old when painted. Still pictures pass 1.
        build(root);
        for (int i = 0; i < frames; i++) scene.Step(Frame);
        var list = new DrawList();
        // System.Numerics multiplies row vectors, so the last row is the translation: x' = MidX +
        // x × scale and y' = MidY - y × scale. The minus turns the scene's upward y into the
        // canvas's downward one. In the first brick tile, centred at (86, 86) with scale 2, the
        // point (10, 20) lands at (106, 46).
        var toScreen = new Matrix4x4(scale, 0, 0, 0, 0, -scale, 0, 0, 0, 0, 1, 0, tile.MidX, tile.MidY, 0, 1);
        new DrawListBuilder().Build(scene, toScreen, list);
        c.Save();
        // Content can be far larger than its tile, such as the 720 by 1280 board behind a
        // 140-pixel ghost tile, and would cover the neighbours without the clip.
        c.ClipRect(tile);
        painter.Paint(c, list);
        c.Restore();
    }

    static Section Bricks(ContentSetAssets assets, DrawListPainter painter)
    {
        // At scale 2 a tile shows 70 units: a brick's 60-unit cell with a margin of 5 all round.
        const int tile = 140;
        return new Section("Bricks: every template as the game builds it (face and ghost), twice size", tile * 2 + Pad * 3, c =>
        {
            for (int i = 0; i < BrickLooks.All.Count; i++)
            {
                var look = BrickLooks.All[i];
                float x = Pad + i * (tile + 14);
                Tile(c, painter, SKRect.Create(x, Pad, tile, tile), 2, 1, root => assets.LoadTemplate(BrickArt.ArchivePath, look.TypeName).Instantiate(root));
                Tile(c, painter, SKRect.Create(x, Pad * 2 + tile, tile, tile), 2, 1, root =>
                {
                    // Goes in before the ghost, so that it lies behind it.
                    Image(root, assets, UiSkinArt.BoardAtlasArchivePath, "BoardGrid", 0, 0, 720, 1280);
                    assets.LoadTemplate(BrickArt.ArchivePath, look.GhostTypeName).Instantiate(root);
                });
            }
        });
    }

    static Section EffectsSection(ContentSetAssets assets, DrawListPainter painter)
    {
        // columns must match the length of the frame lists below: a shorter list would throw in
        // the inner loop, and extra entries would go undrawn.
        const int tile = 200, label = 170, columns = 6;
        int rows = EffectTemplates.Names.Count;
        return new Section("Effects: six moments of each, over the brick they belong to (times in seconds above each tile)", rows * (tile + 26) + Pad, c =>
        {
            using var font = new SKFont(SKTypeface.Default, 16);
            using var small = new SKFont(SKTypeface.Default, 13);
            using var ink = ArtKit.Fill(SKColors.White);
            for (int i = 0; i < rows; i++)
            {
                var name = EffectTemplates.Names[i];
                // The 18 makes room for the time printed above the tile. Rows are 226 apart, so
                // the 14th tile ends at 3172, inside the section's 14 × 226 + 16 = 3180.
                float y0 = Pad + i * (tile + 26) + 18;
                c.DrawText(name, Pad, y0 + tile / 2f, font, ink);
                // The scale decides how much a 200-pixel tile shows: 0.1 gives 2000 units, enough
                // for the 1700-unit veil, while 1.2 gives about 167 around a brick. Frames count
                // from the start of the effect, not from the tile before; the level-up's last one,
                // 100, is 1.67 s.
                var (scale, frames) = name switch
                {
                    "UI_upgrade1" => (0.22f, new[] { 3, 9, 24, 48, 72, 100 }),
                    "UI_zhaomo_effect_4" => (0.1f, new[] { 2, 5, 8, 11, 14, 17 }),
                    "UI_fastdown" => (1.2f, new[] { 2, 5, 9, 13, 18, 23 }),
                    "UI_combo2" => (0.6f, new[] { 3, 9, 18, 30, 45, 70 }),
                    "UI_boomblack" => (0.9f, new[] { 3, 9, 18, 33, 50, 72 }),
                    _ => (0.9f, new[] { 3, 7, 13, 20, 30, 42 }),
                };
                for (int f = 0; f < columns; f++)
                {
                    var rect = SKRect.Create(label + f * (tile + 8), y0, tile, tile);
                    c.DrawText((frames[f] * Frame).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s", rect.Left + 4, rect.Top - 4, small, ink);
                    using (var back = ArtKit.Fill(new SKColor(0x2A, 0x30, 0x66))) c.DrawRoundRect(rect, 10, 10, back);
                    // Each tile replays the effect from the beginning. The seed depends on the row
                    // only, so the six tiles start alike and show one run at six moments instead
                    // of six different runs.
                    Tile(c, painter, rect, scale, frames[f], root =>
                    {
                        if (name.StartsWith("UI_boom", StringComparison.Ordinal) || name == "UI_fastdown")
                        {
                            // Finds the look by rebuilding the effect name: "UI_boom" + "Blue"
                            // equals UI_boomblue once case is ignored. The look's own spelling
                            // then gives the template name its capital, "BrickBlue". First throws
                            // if no look fits.
                            var colour = name == "UI_fastdown" ? "Blue" : BrickLooks.All.First(l => ("UI_boom" + l.Name).Equals(name, StringComparison.OrdinalIgnoreCase)).Name;
                            // the brick is gone when its burst plays; the fast-drop streak plays over a landed brick
                            var brick = assets.LoadTemplate(BrickArt.ArchivePath, "Brick" + colour).Instantiate(root);
                            brick.SetActive(name == "UI_fastdown");
                        }
                        assets.LoadTemplate("Effects/" + name, name).Instantiate(root);
                    }, seed: 11 + i);
                }
            }
        });
    }

    static Section ScoreLabels(ContentSetAssets assets, DrawListPainter painter)
    {
        // The step of w + 14 = 154 is the same as in Bricks, so each label stands in the column of
        // its brick above.
        const int w = 140, h = 90;
        return new Section("Score labels over their bricks", h + Pad * 2, c =>
        {
            for (int i = 0; i < BrickLooks.All.Count; i++)
            {
                var look = BrickLooks.All[i];
                Tile(c, painter, SKRect.Create(Pad + i * (w + 14), Pad, w, h), 1.3f, 1, root =>
                {
                    assets.LoadTemplate(BrickArt.ArchivePath, look.TypeName).Instantiate(root);
                    assets.LoadTemplate(ScoreLabelTemplates.ArchivePath, ScoreLabelTemplates.Name(look)).Instantiate(root);
                });
            }
        });
    }

    static Section Screens(ContentSetAssets assets, DrawListPainter painter)
    {
        // Shrinks the 720 by 1280 canvas to 396 by 704 pixels.
        const float scale = 0.55f;
        int h = (int)(1280 * scale);
        return new Section("A battle and a menu put together from the skin (not the game's own layout), and the skin's parts in use", h + Pad * 2, c =>
        {
            Tile(c, painter, SKRect.Create(Pad, Pad, 720 * scale, h), scale, 1, root => BattleMock(root, assets));
            Tile(c, painter, SKRect.Create(Pad * 2 + 720 * scale, Pad, 720 * scale, h), scale, 1, root => MenuMock(root, assets));
            // Takes the width that is left: it starts at 48 + 792 = 840, is 1600 - 64 - 792 = 744
            // wide and ends one Pad before the sheet's edge.
            Tile(c, painter, SKRect.Create(Pad * 3 + 1440 * scale, Pad, Width - Pad * 4 - 1440 * scale, h), 1, 1, root => SkinMock(root, assets));
        });
    }

    /// <summary>
    /// Places are in canvas units from the centre, x from -360 to 360 and y from -640 to 640
    /// upwards. Later nodes are drawn over earlier ones, so the calls run from the background to
    /// the icons.
    /// </summary>
    static void BattleMock(Node root, ContentSetAssets assets)
    {
        const string ui = UiSkinArt.AtlasArchivePath, bg = BackgroundArt.BattleAtlasArchivePath;
        Image(root, assets, bg, "BattleBackground", 0, 0, 720, 1280);
        Image(root, assets, bg, "Wave3", 0, -520, 720, 240).Color = new Color(1, 1, 1, 0.5f);
        Image(root, assets, bg, "Wave1", 0, -570, 720, 240).Color = new Color(1, 1, 1, 0.7f);
        var frame = Image(root, assets, ui, "BoardFrame", 0, -90, 636, 1056);
        frame.Type = ImageType.Sliced;
        // The bricks become children of this node and are placed from its centre, so they follow
        // when the board is moved. Its 600 by 1020 units hold 10 columns and 17 rows of 60.
        var board = Image(root, assets, UiSkinArt.BoardAtlasArchivePath, "BoardGrid", 0, -90, 600, 1020).Node;
        // The fixed seed gives the same stack on each run, so sheets can be compared.
        var random = new Random(5);
        // Blue, Green and Red stand twice among the 13 entries, so each comes up twice as often as
        // any other colour.
        string[] colours = ["Blue", "Green", "Red", "Yellow", "Blue", "Red", "Green", "Pink", "Violet", "White", "Orange", "Gray", "Black"];
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < 10; col++)
            {
                // Thins the stack upwards: row 0 never skips a cell, row 1 skips two in ten on
                // average and row 4 eight in ten.
                if (random.Next(10) < row * 2) continue;
                Brick(board, assets, colours[random.Next(colours.Length)], col, row, ghost: false);
            }
        foreach (var (col, row) in new[] { (4, 14), (5, 14), (6, 14), (5, 15) }) Brick(board, assets, "Yellow", col, row, ghost: false);
        // The same four cells as the piece above, eight rows lower; the two lists have to change
        // together.
        foreach (var (col, row) in new[] { (4, 6), (5, 6), (6, 6), (5, 7) }) Brick(board, assets, "Yellow", col, row, ghost: true);

        var plate = Image(root, assets, ui, "HudPlate", -170, 560, 300, 100);
        plate.Type = ImageType.Sliced;
        Text(plate.Node, "Score  12840", 34, 0, 10, Color.White);
        Text(plate.Node, "Best 20410", 22, 0, -26, new Color(1, 0.9f, 0.6f));
        var next = Image(root, assets, ui, "NextFrame", 150, 560, 120, 100);
        next.Type = ImageType.Sliced;
        Image(root, assets, ui, "Gold", 250, 590, 40, 40);
        Text(root, "356", 26, 300, 590, Color.White);
        Image(root, assets, ui, "Clock", 250, 540, 40, 40);
        Text(root, "118", 26, 300, 540, Color.White);
        var back = Image(root, assets, ui, "ProgressBack", -170, 480, 300, 26);
        back.Type = ImageType.Sliced;
        // Half full, 150 of 300 wide. Nodes are placed by their centre, so to share the left edge
        // at -170 - 150 = -320 this one goes to -320 + 75 = -245.
        var fill = Image(root, assets, ui, "ProgressFill", -245, 480, 150, 22);
        fill.Type = ImageType.Sliced;
        Image(root, assets, ui, "RoundButtonOrange", 310, 470, 70, 74);
        Image(root, assets, ui, "PauseIcon", 310, 473, 44, 44);
    }

    static void Brick(Node board, ContentSetAssets assets, string colour, int col, int row, bool ghost)
    {
        var look = BrickLooks.Get(colour);
        var brick = assets.LoadTemplate(BrickArt.ArchivePath, ghost ? look.GhostTypeName : look.TypeName).Instantiate(board);
        // Cell centres measured from the board's centre, with row 0 at the bottom: column 0 is at
        // -300 + 30 = -270 and row 0 at -510 + 30 = -480. Column 9, row 16 comes to (270, 480).
        brick.LocalPosition = new Vector3(-270 + col * 60, -480 + row * 60, 0);
    }

    static void MenuMock(Node root, ContentSetAssets assets)
    {
        const string ui = UiSkinArt.AtlasArchivePath, bg = BackgroundArt.AtlasArchivePath, waves = BackgroundArt.BattleAtlasArchivePath;
        Image(root, assets, bg, "MenuBackground", 0, 0, 720, 1280);
        Image(root, assets, waves, "Wave2", 0, -560, 720, 240).Color = new Color(1, 1, 1, 0.6f);
        Image(root, assets, waves, "Wave1", 0, -600, 720, 240).Color = new Color(1, 1, 1, 0.8f);
        Text(root, "Pebble Storm", 84, 0, 380, Color.White, outline: new Color(0.25f, 0.3f, 0.7f));
        var panel = Image(root, assets, ui, "PanelBg", 0, -60, 560, 520);
        panel.Type = ImageType.Sliced;
        var title = Image(panel.Node, assets, ui, "PanelTitle", 0, 250, 380, 84);
        title.Type = ImageType.Sliced;
        Text(title.Node, "Best 20410", 34, 0, 6, Color.White);
        string[] buttons = ["Green", "Orange", "Blue"];
        string[] texts = ["Play", "Shop", "Settings"];
        // Pairs buttons and texts by index. The rows stand at y = 110, -10 and -130 from the
        // panel's centre, which leaves 24 between the 96-high buttons.
        for (int i = 0; i < 3; i++)
        {
            var b = Image(panel.Node, assets, ui, "Button" + buttons[i], 0, 110 - i * 120, 400, 96);
            b.Type = ImageType.Sliced;
            Text(b.Node, texts[i], 40, 0, 4, Color.White, outline: new Color(0.2f, 0.2f, 0.35f, 0.6f));
        }
        Image(root, assets, ui, "RoundButtonPurple", -290, 560, 80, 84);
        Image(root, assets, ui, "GearIcon", -290, 563, 50, 50);
        Image(root, assets, ui, "Gold", 210, 565, 48, 48);
        Text(root, "356", 32, 280, 565, Color.White, outline: new Color(0.25f, 0.3f, 0.6f));
    }

    static void SkinMock(Node root, ContentSetAssets assets)
    {
        const string ui = UiSkinArt.AtlasArchivePath, icons = IconArt.AtlasArchivePath;
        var panel = Image(root, assets, ui, "PanelBg", 0, 0, 600, 660);
        panel.Type = ImageType.Sliced;
        var title = Image(panel.Node, assets, ui, "PanelTitle", 0, 310, 320, 80);
        title.Type = ImageType.Sliced;
        Text(title.Node, "Settings", 34, 0, 6, Color.White);
        float y = 210;
        foreach (var (icon, on) in new[] { ("MusicIcon", true), ("SoundIcon", false) })
        {
            Image(panel.Node, assets, ui, "RoundButtonBlue", -230, y, 64, 68);
            Image(panel.Node, assets, ui, icon, -230, y + 2, 40, 40);
            var track = Image(panel.Node, assets, ui, "SliderTrack", -20, y, 260, 22);
            track.Type = ImageType.Sliced;
            // Starts with the track at x = -150 and ends at -30, where the handle is centred, so a
            // different slider value means changing the fill's x and width and the handle's x
            // together.
            var sfill = Image(panel.Node, assets, ui, "SliderFill", -90, y, 120, 22);
            sfill.Type = ImageType.Sliced;
            Image(panel.Node, assets, ui, "SliderHandle", -30, y, 44, 44);
            Image(panel.Node, assets, ui, on ? "ToggleOn" : "ToggleOff", 200, y, 100, 56);
            y -= 90;
        }
        var inner = Image(panel.Node, assets, ui, "PanelInner", 0, -20, 520, 170);
        inner.Type = ImageType.Sliced;
        string[] items = ["ItemCrush", "ItemBomb", "ItemSwitch", "ItemGravity"];
        // The slots are centred at -195, -65, 65 and 195, symmetrical in the 520-wide inner panel.
        // Only the second gets a badge and only the last a lock.
        for (int i = 0; i < items.Length; i++)
        {
            Image(inner.Node, assets, ui, "ItemSlot", -195 + i * 130, 0, 116, 116);
            Image(inner.Node, assets, icons, items[i], -195 + i * 130, 4, 88, 88);
            if (i == 3) Image(inner.Node, assets, ui, "Lock", -195 + i * 130 + 34, -30, 36, 42);
            if (i == 1) { Image(inner.Node, assets, ui, "Badge", -195 + i * 130 + 42, 42, 34, 34); Text(inner.Node, "3", 22, -195 + i * 130 + 42, 43, Color.White); }
        }
        var input = Image(panel.Node, assets, ui, "InputField", -120, -170, 280, 60);
        input.Type = ImageType.Sliced;
        Text(input.Node, "cheat code", 26, 0, 0, new Color(0.6f, 0.55f, 0.5f));
        var ad = Image(panel.Node, assets, ui, "ButtonPink", 160, -170, 200, 70);
        ad.Type = ImageType.Sliced;
        Image(ad.Node, assets, ui, "AdBadge", -50, 3, 58, 42);
        Text(ad.Node, "+1", 32, 30, 3, Color.White);
        string[] colours = ["Green", "Red", "Yellow", "Purple", "Gray"];
        for (int i = 0; i < colours.Length; i++)
        {
            // Widths grow from 96 to 112 to show the slicing at several sizes. The last two, 108
            // and 112 wide, just meet at the step of 110, so faster growth would make them
            // overlap.
            var b = Image(panel.Node, assets, ui, "Button" + colours[i], -220 + i * 110, -262, 96 + i * 4, 70);
            b.Type = ImageType.Sliced;
        }
        var toast = Image(root, assets, ui, "Toast", 0, -380, 420, 70);
        toast.Type = ImageType.Sliced;
        Text(toast.Node, "Not enough gold", 28, 0, 0, Color.White);
        Image(root, assets, ui, "CursorHand", 250, -380, 84, 100);
        Image(root, assets, ui, "Heart", -260, -380, 48, 44);
        Image(root, assets, ui, "Crown", -260, 340, 54, 44);
        Image(root, assets, ui, "Star", 260, 340, 44, 44);
    }

    /// <summary>
    /// Names the node after its sprite and places its centre relative to the parent. Returns the
    /// component rather than the node, so callers can set Type or Color and still nest children
    /// through its Node.
    /// </summary>
    static Image Image(Node parent, ContentSetAssets assets, string atlas, string sprite, float x, float y, float w, float h)
    {
        var node = new Node(sprite, parent.Scene);
        node.SetParent(parent);
        var rect = node.EnsureRect();
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);
        var image = node.AddComponent<Image>();
        image.Sprite = assets.ResolveSprite(atlas, sprite);
        return image;
    }

    /// <summary>
    /// The box is 400 wide and 1.5 times the font size high, 51 for size 34. With no outline given,
    /// the label keeps its own outline settings.
    /// </summary>
    static void Text(Node parent, string text, int size, float x, float y, Color color, Color? outline = null)
    {
        var node = new Node("Text", parent.Scene);
        node.SetParent(parent);
        var rect = node.EnsureRect();
        rect.SizeDelta = new Vector2(400, size * 1.5f);
        rect.AnchoredPosition = new Vector2(x, y);
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = true;
        label.Color = color;
        if (outline is { } o) { label.OutlineColor = o; label.OutlineWidth = 3; }
    }

    /// <summary>
    /// Works in two passes, as the height must be known before the sheet exists: the loop finds a
    /// place for each sprite, and the callback later paints at those places. Both follow the same
    /// sorted list, so an index means the same sprite in each.
    /// </summary>
    static Section AtlasSection(string archive, SpriteAtlas atlas, DrawListPainter painter)
    {
        var sprites = atlas.Sprites.OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        var places = new List<(float X, float Y, float Scale)>();
        float x = 0, y = 0, row = 0, width = Width - 2 * Pad;
        foreach (var s in sprites)
        {
            // Only shrinks: 600 by 200 gets 300/600 = 0.5 and becomes 300 by 100, while 40 by 40
            // stays as it is. No sprite ends up wider than 300, so a new row has room for any.
            float k = Math.Min(1f, 300f / Math.Max(s.Rect.Width, s.Rect.Height));
            if (x + s.Rect.Width * k > width) { x = 0; y += row + 8; row = 0; }
            places.Add((x, y, k));
            x += s.Rect.Width * k + 8;
            row = Math.Max(row, s.Rect.Height * k);
        }
        // y is the top of the last row, so that row's height is added. The cast drops less than a
        // pixel, which the bottom Pad absorbs.
        return new Section($"Atlas \"{atlas.Name}\" in {archive}: {sprites.Count} sprites", (int)(y + row) + 2 * Pad, c =>
        {
            // The first sprite's texture serves for the whole atlas, so there must be at least one
            // sprite and they must share that texture.
            var image = SKImage.FromPixelCopy(new SKImageInfo(sprites[0].Texture.Width, sprites[0].Texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), sprites[0].Texture.Pixels);
            using var frame = ArtKit.Stroke(new SKColor(0, 0, 0, 40), 1);
            for (int i = 0; i < sprites.Count; i++)
            {
                var s = sprites[i];
                var (px, py, k) = places[i];
                var dst = SKRect.Create(Pad + px, Pad + py, s.Rect.Width * k, s.Rect.Height * k);
                c.DrawRect(dst, frame);
                c.DrawImage(image, SKRect.Create(s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height), dst, new SKSamplingOptions(SKFilterMode.Linear), null);
            }
            image.Dispose();
        });
    }
}
