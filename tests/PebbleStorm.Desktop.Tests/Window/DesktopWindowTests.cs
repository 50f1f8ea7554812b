/*
 * Opens real windows and checks what they draw and take in, by sampling a saved screenshot or by
 * reading the frame's pixels back. A typical test builds a scene, opens a window, runs a few
 * frames of PollEvents, Step and Draw in that order, and then looks at the result. Box and
 * AddLabel place nodes in canvas units, with the origin at the canvas centre and y up, while Pixel
 * maps such a point into a screenshot, which counts from the top left. The tests skip when the
 * shared VirtualDisplay has no display to offer.
 */
using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Desktop.Tests.Window;

/// <summary>
/// Raylib keeps one window per process, so the class joins a named xUnit collection, whose classes
/// do not run in parallel with one another. The display is created once for the class and shared by
/// its tests.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class DesktopWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    readonly VirtualDisplay m_Display;
    readonly string m_Folder = Directory.CreateTempSubdirectory("pebble-window-").FullName;

    public DesktopWindowTests(VirtualDisplay display)
    {
        m_Display = display;
        m_Display.UseInThisProcess();
    }

    public void Dispose() => Directory.Delete(m_Folder, true);

    /// <summary>
    /// Makes RGBA pixels in 8-pixel cells that alternate between a blue and a yellow. Red and blue
    /// differ by 180 in one colour and by 190 in the other, so comparing these two channels tells a
    /// coloured sprite from a grey one.
    /// </summary>
    static Texture Checker(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int o = (y * size + x) * 4;
                // Whole cells are counted along both axes and an even sum is dark: pixel (8, 0)
                // gives 1 + 0 and is light, pixel (8, 8) gives 1 + 1 and is dark.
                bool dark = ((x / 8) + (y / 8)) % 2 == 0;
                px[o] = dark ? (byte)40 : (byte)250;
                px[o + 1] = dark ? (byte)120 : (byte)200;
                px[o + 2] = dark ? (byte)220 : (byte)60;
                px[o + 3] = 255;
            }
        return new Texture("checker", size, size, px);
    }

    /// <summary>
    /// The tests count on x and y being the offset of the box's centre from its parent's centre: a
    /// 100 by 100 box at (-310, -590) fills the lower-left corner of a 720 by 1280 canvas.
    /// </summary>
    static Node Box(Node parent, string name, float x, float y, float w, float h)
    {
        var node = new Node(name, parent.Scene);
        node.SetParent(parent);
        var rect = node.EnsureRect();
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);
        return node;
    }

    /// <summary>A canvas with a background, a sprite turned by 30°, a grey one, a clipped one and a CJK label.</summary>
    static Scene BuildScene()
    {
        var scene = TestScene.Create();
        var canvas = new Node("Canvas", scene);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var bg = Box(canvas, "Background", 0, 0, 720, 1280).AddComponent<Image>();
        // In bytes this is about 38, 89 and 153; the range checks on background pixels are set
        // around the 38 and the 153.
        bg.Color = new Color(0.15f, 0.35f, 0.6f);

        var sprite = new Sprite("checker", Checker(64), new PixelRect(0, 0, 64, 64));
        var turned = Box(canvas, "Turned", -150, 300, 200, 200);
        turned.LocalEulerZ = 30;
        turned.AddComponent<Image>().Sprite = sprite;

        var gray = Box(canvas, "Gray", 150, 300, 200, 200).AddComponent<Image>();
        gray.Sprite = sprite;
        // The keyword goes on a material made for this image, so the turned image keeps its
        // colours although both show the same sprite.
        gray.Material = new Material("Gray_UI", "Custom/UI/Default");
        gray.Material.EnableKeyword("IS_GRAY");

        var mask = Box(canvas, "Mask", 0, -350, 300, 100);
        mask.AddComponent<RectMask>();
        // At 500 by 300 it sticks out of the 300 by 100 mask on all four sides, which leaves
        // places where it shows only if clipping fails.
        var clipped = Box(mask, "Clipped", 0, 0, 500, 300).AddComponent<Image>();
        clipped.Color = new Color(1f, 0.3f, 0.3f);

        var label = Box(canvas, "Title", 0, 0, 680, 200).AddComponent<Label>();
        label.Text = "开始游戏 設定 Start";
        label.FontSize = 64;
        label.Color = Color.White;
        label.OutlineColor = Color.Black;
        label.OutlineWidth = 2;
        return scene;
    }

    /// <summary>
    /// The point is mapped with the scene's current Screen, so the screenshot must have been taken
    /// at that window size. The casts drop the fraction, which picks the pixel the point falls in.
    /// </summary>
    static ScreenPixel Pixel(Screenshot bmp, Vector2 canvasPoint, Scene scene)
    {
        // a screenshot's pixels are screen pixels
        var screen = scene.Screen.CanvasToScreen(canvasPoint);
        return bmp.GetPixel((int)screen.X, (int)screen.Y);
    }

    [SkippableFact]
    public void Draws_sprites_grey_clipped_and_cjk_text_into_a_screenshot_and_reads_the_mouse()
    {
        Skip.IfNot(m_Display.Available, m_Display.SkipReason);
        var scene = BuildScene();
        var log = new List<string>();
        // Attached before the window opens, so that messages about fonts logged during opening are
        // caught for the checks at the end.
        scene.Log.MessageReceived += (t, _, _) => log.Add(t);
        using (var window = DesktopWindow.Open(new DesktopWindowOptions { TargetFps = 0 }, scene.Log))
        {
            for (int i = 0; i < 3; i++)
            {
                // Polling comes first so that the step works with this frame's input, and drawing
                // comes last so that it shows what the step left.
                window.PollEvents(scene, takeInput: true);
                scene.Step(1 / 60f);
                window.Draw(scene);
            }
            Assert.Same(window.TextMeasurer, scene.TextMeasurer);

            // the mouse is pointer 0, in drawing-area pixels as the window counts them (top-left, y down)
            Raylib_cs.Raylib.SetMousePosition(100, 200);
            window.PollEvents(scene, takeInput: true);
            scene.Step(1 / 60f);
            window.Draw(scene);
            Assert.Equal(new Vector2(100, 200), scene.Input.PointerPosition);
            Assert.False(window.CloseRequested);
            // The shots folder does not exist yet, so saving has to create it for the load below
            // to work.
            var path = Path.Combine(m_Folder, "shots", "frame.png");
            window.SaveScreenshot(path);

            var bmp = Screenshot.Load(path);
            Assert.Equal(scene.Screen.Width, bmp.Width);
            Assert.Equal(scene.Screen.Height, bmp.Height);

            // the background shows its colour
            var bgPixel = Pixel(bmp, new Vector2(-300, -550), scene);
            Assert.InRange(bgPixel.Blue, 140, 165);
            Assert.Equal(255, bgPixel.Alpha);
            // the grey image has no colour left
            var grayPixel = Pixel(bmp, new Vector2(150 + 4, 300 + 4), scene);
            // The sprite's centre is a corner where four cells meet. A cell is 8 of 64 texels
            // across 200 units, so 25 units wide, and the 4-unit offset lands inside one cell
            // instead of on a border.
            Assert.InRange(Math.Abs(grayPixel.Red - grayPixel.Blue), 0, 3);
            // the turned sprite keeps its colour
            int coloured = 0;
            // A grid of 5 by 5 samples. Its corners are about 57 units from the centre and the
            // sprite reaches at least 100 in every direction, so the samples stay inside it at any
            // angle.
            for (int dx = -40; dx <= 40; dx += 20)
                for (int dy = -40; dy <= 40; dy += 20)
                {
                    var p = Pixel(bmp, new Vector2(-150 + dx, 300 + dy), scene);
                    // Near a cell border blue and yellow can blend until red and blue are close,
                    // so 16 coloured samples of the 25 are enough.
                    if (Math.Abs(p.Red - p.Blue) > 100) coloured++;
                }
            Assert.True(coloured > 15, $"{coloured} of 25 samples of the turned sprite are coloured");
            // the clipped image shows inside the mask and not beyond it
            Assert.True(Pixel(bmp, new Vector2(140, -350), scene).Red > 200);
            // The unclipped image would reach x = 250, but the mask ends at 150. At 200 the
            // background's red of about 38 must show, not the image's 255.
            Assert.InRange(Pixel(bmp, new Vector2(200, -350), scene).Red, 30, 45);
            // the title is drawn: white and black pixels across its row
            int light = 0, dark = 0;
            for (float x = -330; x < 330; x += 1)
            {
                var p = Pixel(bmp, new Vector2(x, 0), scene);
                if (p.Red > 230 && p.Green > 230 && p.Blue > 230) light++;
                if (p.Red < 30 && p.Green < 30 && p.Blue < 30) dark++;
            }
            Assert.True(light > 20 && dark > 20, $"title row: {light} light, {dark} dark pixels");

            // a wide window letterboxes the portrait canvas: bars left and right, the canvas centred
            Raylib_cs.Raylib.SetWindowSize(900, 600);
            for (int i = 0; i < 3; i++)
            {
                window.PollEvents(scene, takeInput: false);
                scene.Step(1 / 60f);
                window.Draw(scene);
            }
            Assert.Equal(new Vector2(900, 600), scene.Screen.Size);
            window.SaveScreenshot(path);
            var wide = Screenshot.Load(path);
            Assert.Equal(900, wide.Width);
            // The height limits the scale: 600 / 1280 = 0.46875 turns 720 units into 337.5 pixels,
            // from x = 281.25 to 618.75. Columns 10 and 889 therefore lie in the bars.
            float canvasWidth = 720 * 600 / 1280f;
            Assert.Equal(new ScreenPixel(0, 0, 0, 255), wide.GetPixel(10, 300));
            Assert.Equal(new ScreenPixel(0, 0, 0, 255), wide.GetPixel(889, 300));
            // Column 284, just inside the canvas's left edge, must show the background's blue; a
            // canvas that is off centre to the right or too narrow fails here.
            Assert.InRange(wide.GetPixel((int)(450 - canvasWidth / 2 + 3), 590).Blue, 140, 165);
        }
        Assert.DoesNotContain(log, l => l.Contains("No font"));
        Assert.DoesNotContain(log, l => l.Contains("is not loaded"));
    }

    // at 60 frames a second the empty scene's frames are the boot's, which are not presented again: the keys
    // must come in all the same
    [SkippableTheory]
    [InlineData(0)]
    [InlineData(60)]
    public void A_key_tapped_within_one_poll_still_reaches_the_game_as_a_press(int targetFps)
    {
        Skip.IfNot(m_Display.Available, m_Display.SkipReason);
        var xdotool = VirtualDisplay.FindOnPath("xdotool");
        Skip.If(xdotool == null, "xdotool is not on the PATH, so no key can be sent to the window");
        // xdotool finds the window by its title, so each case uses one of its own.
        string title = $"Pebble Storm key tap {targetFps}";
        var scene = TestScene.Create();
        using var window = DesktopWindow.Open(new DesktopWindowOptions { TargetFps = targetFps, Title = title, OpenAudio = false }, scene.Log);
        for (int i = 0; i < 3; i++) window.Draw(scene);

        // press and release with no pause between them: both reach the window before its next poll
        var info = new System.Diagnostics.ProcessStartInfo(xdotool, $"search --sync --name \"{title}\" key --window %1 --delay 0 space Left") { UseShellExecute = false };
        // With --sync, xdotool waits until a window of that title exists; the 20-second limit ends
        // a search that finds none. The loop below starts polling only after both keys are sent.
        using (var send = System.Diagnostics.Process.Start(info)!)
            Assert.True(send.WaitForExit(20000) && send.ExitCode == 0, "xdotool could not send the keys");

        var pressed = new List<Key>();
        // The events may take some frames to arrive, so up to 50 are run, ending early once two
        // presses are seen.
        for (int frame = 0; frame < 50 && pressed.Count < 2; frame++)
        {
            window.Draw(scene);
            window.PollEvents(scene, takeInput: true);
            scene.Step(1 / 60f);
            foreach (var key in new[] { Key.Space, Key.Left })
                if (scene.Input.GetKeyDown(key))
                {
                    // A tap that begins and ends between two polls has to show as down and up in
                    // the same step, or the game would take the key as held.
                    Assert.True(scene.Input.GetKeyUp(key), $"{key} went down without coming up in the same frame");
                    pressed.Add(key);
                }
        }
        // The order also holds when both keys arrive in one frame, because the inner loop asks for
        // Space first. A second press reported for Space before Left arrives would fill the list
        // and fail here.
        Assert.Equal(new[] { Key.Space, Key.Left }, pressed);
    }

    [SkippableFact]
    public void A_font_file_that_cannot_be_read_is_warned_of_by_the_time_the_window_is_open_and_a_system_font_draws()
    {
        Skip.IfNot(m_Display.Available, m_Display.SkipReason);
        var scene = TestScene.Create();
        var log = new List<(string Text, LogType Type)>();
        // The warning is expected during Open itself, so the handler must be in place before it.
        // No frame is polled or drawn in this test.
        scene.Log.MessageReceived += (text, _, type) => log.Add((text, type));
        string missing = Path.Combine(m_Folder, "missing.ttf");

        using var window = DesktopWindow.Open(new DesktopWindowOptions { TargetFps = 0, OpenAudio = false, FontPath = missing }, scene);
        var warning = Assert.Single(log, l => l.Text.Contains(missing));
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.NotEqual("none", window.FontFamily);
        Assert.Same(window.TextMeasurer, scene.TextMeasurer);
    }

    [SkippableFact]
    public void A_rectangle_of_the_frame_reads_as_the_screenshot_shows_it_measured_from_the_lower_left()
    {
        Skip.IfNot(m_Display.Available, m_Display.SkipReason);
        var scene = TestScene.Create();
        var canvas = new Node("Canvas", scene);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        // the lower half red, the upper half blue, and a green square in the lower-left corner
        Box(canvas, "Lower", 0, -320, 720, 640).AddComponent<Image>().Color = new Color(1, 0, 0);
        // At y = 320 with a height of 640 the box runs from the canvas's middle up to its top
        // edge.
        Box(canvas, "Upper", 0, 320, 720, 640).AddComponent<Image>().Color = new Color(0, 0, 1);
        Box(canvas, "Corner", -310, -590, 100, 100).AddComponent<Image>().Color = new Color(0, 1, 0);

        using var window = DesktopWindow.Open(new DesktopWindowOptions { TargetFps = 0, OpenAudio = false }, scene);
        // Before the first Draw there is no frame to read, and the answer is null instead of an
        // exception.
        Assert.Null(window.ReadFramePixels(0, 0, 1, 1));
        for (int i = 0; i < 2; i++)
        {
            window.PollEvents(scene, takeInput: false);
            scene.Step(1 / 60f);
            window.Draw(scene);
        }
        int w = scene.Screen.Width, h = scene.Screen.Height;
        var all = window.ReadFramePixels(0, 0, w, h)!;
        // Three bytes per pixel, in the order red, green, blue, without alpha.
        Assert.Equal(w * h * 3, all.Length);
        var path = Path.Combine(m_Folder, "frame.png");
        window.SaveScreenshot(path);
        var shot = Screenshot.Load(path);
        // rows come top first, as in the screenshot
        foreach (var (x, y) in new[] { (5, 5), (w / 2, h / 4), (w / 2, h * 3 / 4), (w - 3, h - 3) })
        {
            // Two of the points lie in the blue half and two in the red, so rows read in the wrong
            // order would swap the colours.
            var p = shot.GetPixel(x, y);
            int o = (y * w + x) * 3;
            Assert.Equal((p.Red, p.Green, p.Blue), (all[o], all[o + 1], all[o + 2]));
        }

        // a small rectangle at the lower-left corner is the green square
        var s = scene.Screen.Scale;
        // The green square spans 100 units from the corner. Starting 15 units in and reading 80
        // ends at 95, still inside it; at a scale of 0.75 that is an offset of 11 pixels and a
        // side of 60.
        int side = (int)(80 * s);
        var corner = window.ReadFramePixels((int)(15 * s), (int)(15 * s), side, side)!;
        Assert.Equal(side * side * 3, corner.Length);
        Assert.True(corner[1] > 200 && corner[0] < 50 && corner[2] < 50, $"{corner[0]},{corner[1]},{corner[2]}");
        // The y argument counts from the bottom, so h - 10 reads the top ten rows, which are blue.
        var top = window.ReadFramePixels(0, h - 10, 10, 10)!;
        Assert.True(top[2] > 200 && top[0] < 50, $"{top[0]},{top[1]},{top[2]}");
        // Ten columns from w - 5 run past the right edge; such a rectangle is refused, not cut to
        // fit.
        Assert.Throws<ArgumentOutOfRangeException>(() => window.ReadFramePixels(w - 5, 0, 10, 10));
    }

    static void AddLabel(Node canvas, string text, int fontSize, float y, float w, float h)
    {
        var label = Box(canvas, text, 0, y, w, h).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = Color.White;
    }

    /// <summary>
    /// White text passes; the glyph test's background, about 26, 51 and 128, stays below the limit
    /// in each channel.
    /// </summary>
    static bool Ink(ScreenPixel p) => p.Red > 200 && p.Green > 200 && p.Blue > 200;

    [SkippableFact]
    public void A_glyph_too_large_for_the_first_page_is_drawn_whole_beside_small_text()
    {
        Skip.IfNot(m_Display.Available, m_Display.SkipReason);
        var scene = TestScene.Create();
        var canvas = new Node("Canvas", scene);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        Box(canvas, "Background", 0, 0, 720, 1280).AddComponent<Image>().Color = new Color(0.1f, 0.2f, 0.5f);
        // drawn first, so the small text opens the first page and the ring (about 280 pixels tall in a
        // 540×960 window) needs a larger one
        AddLabel(canvas, "Start", 40, -450, 400, 100);
        AddLabel(canvas, "O", 500, 150, 700, 700);

        string path = Path.Combine(m_Folder, "glyphs.png");
        using (var window = DesktopWindow.Open(new DesktopWindowOptions { TargetFps = 0, OpenAudio = false }, scene))
        {
            for (int i = 0; i < 2; i++)
            {
                window.PollEvents(scene, takeInput: false);
                scene.Step(1 / 60f);
                window.Draw(scene);
            }
            window.SaveScreenshot(path);
        }
        var shot = Screenshot.Load(path);
        // Canvas y = -300 runs between the labels: the ring's box ends at 150 - 350 = -200 and the
        // small text's begins at -450 + 50 = -400. Screen y grows downwards, so rows before split
        // belong to the ring.
        int split = (int)scene.Screen.CanvasToScreen(new Vector2(0, -300)).Y;

        // the ring: large, with its hole in the middle and two strokes across its middle row
        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        // Finds the bounding box of the ring's ink. With no ink at all, both spans come to -1 -
        // int.MaxValue, which is int.MinValue, so the size check below fails.
        for (int y = 0; y < split; y++)
            for (int x = 0; x < shot.Width; x++)
                if (Ink(shot.GetPixel(x, y)))
                {
                    left = Math.Min(left, x); right = Math.Max(right, x);
                    top = Math.Min(top, y); bottom = Math.Max(bottom, y);
                }
        Assert.True(bottom - top > 256 && right - left > 180, $"the ring's ink spans [{left},{top}]-[{right},{bottom}]");
        int middle = (top + bottom) / 2;
        Assert.False(Ink(shot.GetPixel((left + right) / 2, middle)), "the ring's hole is filled");
        int runs = 0;
        // Counts where ink begins along the middle row: two for a whole ring, one if a side is
        // missing. Starting two pixels before the leftmost ink lets the first stroke's beginning
        // be seen.
        for (int x = left - 2; x <= right + 2; x++)
            if (Ink(shot.GetPixel(x, middle)) && !Ink(shot.GetPixel(x - 1, middle))) runs++;
        Assert.Equal(2, runs);

        // the small text beneath it is drawn from the first page
        int small = 0;
        for (int y = split; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
                if (Ink(shot.GetPixel(x, y))) small++;
        Assert.True(small > 100, $"{small} ink pixels in the small text");
    }
}
