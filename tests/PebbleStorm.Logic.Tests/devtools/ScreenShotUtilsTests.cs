/*
 * Tests screen capture against a fake window whose pixel colours encode their own coordinates, so
 * a shifted, flipped or wrongly cut image shows up as a wrong colour. The constructor wires a
 * scene to a 200 x 120 window and collects the log, and each test passes a rectangle to
 * ScreenShotUtils and checks the returned texture, the file on disk and the messages. Rectangles
 * count from the lower-left corner, whereas image rows run from the top, and much of the checking
 * concerns that flip.
 */
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Hosting;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Devtools;
using PebbleStorm.TestKit;
using StbImageSharp;

namespace PebbleStorm.Logic.Tests.Devtools;

public sealed class ScreenShotUtilsTests : IDisposable
{
    /// <summary>A window whose frame is a gradient: red grows to the right, green grows upwards (from the lower-left origin).</summary>
    sealed class GradientWindow(int width, int height) : IGameWindow
    {
        /// <summary>
        /// Set to false to imitate a window that has not drawn a frame yet; reads then return null.
        /// </summary>
        public bool Drawn = true;
        /// <summary>
        /// Records the rectangles requested, so a test can see the clipped area and how often the
        /// frame was read.
        /// </summary>
        public readonly List<PixelRect> Reads = new();

        /// <summary>
        /// The casts keep coordinates distinct only below 256, which a 200 x 120 frame respects.
        /// </summary>
        public static (byte R, byte G, byte B) At(int x, int y) => ((byte)x, (byte)y, 77);

        public byte[]? ReadFramePixels(int x, int y, int w, int h)
        {
            if (!Drawn) return null;
            // A capture that forgets to clip fails here, inside the read, and not later through
            // odd pixels.
            Assert.True(x >= 0 && y >= 0 && x + w <= width && y + h <= height, $"({x}, {y}, {w} x {h}) reaches outside the frame");
            Reads.Add(new PixelRect(x, y, w, h));
            var rgb = new byte[w * h * 3];
            for (int row = 0; row < h; row++)
                for (int col = 0; col < w; col++)
                {
                    // Returned rows start at the top while y counts upwards. For y = 20 and h =
                    // 40, row 0 reads y 59 and row 39 reads y 20.
                    var (r, g, b) = At(x + col, y + h - 1 - row);
                    int o = (row * w + col) * 3;
                    (rgb[o], rgb[o + 1], rgb[o + 2]) = (r, g, b);
                }
            return rgb;
        }

        public void PollEvents(Scene scene, bool takeInput) { }
        public bool CloseRequested => false;
        public void Draw(Scene scene) { }
        public void SaveScreenshot(string path) { }
        public void Dispose() { }
    }

    readonly Scene m_Scene = TestScene.Create();
    readonly string m_Folder = Directory.CreateTempSubdirectory("pebble-capture-").FullName;
    readonly List<(string Text, LogType Type)> m_Log = new();
    readonly GradientWindow m_Window;

    public ScreenShotUtilsTests()
    {
        // Must match the size of the window below, so that clipping gives the same result
        // whichever of the two it measures.
        m_Scene.Screen.SetSize(200, 120);
        m_Window = new GradientWindow(200, 120);
        m_Scene.Window = m_Window;
        m_Scene.Log.MessageReceived += (text, _, type) => m_Log.Add((text, type));
    }

    public void Dispose() => Directory.Delete(m_Folder, true);

    [Fact]
    public void A_rectangle_of_the_frame_becomes_a_24_bit_png_and_a_texture()
    {
        // The "shots" folder does not exist yet, so the capture has to create it.
        string path = Path.Combine(m_Folder, "shots", "corner.png");
        var texture = ScreenShotUtils.CaptureScreenRect(new ScreenRect(10, 20, 30, 40), path);
        Assert.NotNull(texture);
        Assert.Equal((30, 40), (texture.Width, texture.Height));

        var bytes = File.ReadAllBytes(path);
        // the colour type of the header: 2 is RGB without alpha, 8 bits a channel
        Assert.Equal((8, 2), (bytes[24], bytes[25]));
        var png = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlue);
        Assert.Equal((30, 40), (png.Width, png.Height));
        // the image's top-left pixel is the rectangle's upper-left corner
        Assert.Equal(GradientWindow.At(10, 59), (png.Data[0], png.Data[1], png.Data[2]));
        // The last of 1200 pixels starts at byte 1199 * 3 = 3597 and shows the lower-right corner:
        // x = 10 + 30 - 1 = 39, y = 20.
        int last = (40 * 30 - 1) * 3;
        Assert.Equal(GradientWindow.At(39, 20), (png.Data[last], png.Data[last + 1], png.Data[last + 2]));
        Assert.Equal((png.Data[0], png.Data[1], png.Data[2], (byte)255), (texture.Pixels[0], texture.Pixels[1], texture.Pixels[2], texture.Pixels[3]));
    }

    [Fact]
    public void A_rectangle_past_the_window_is_cut_to_it_and_one_wholly_outside_writes_nothing()
    {
        var cut = ScreenShotUtils.CaptureCameraView(new Node("Cam", m_Scene).AddComponent<Camera>(), new ScreenRect(180, -10, 50, 50), Path.Combine(m_Folder, "edge.png"));
        Assert.Equal((20, 40), (cut!.Width, cut.Height));
        // Across, 180 to 230 is cut at 200 and leaves 20; upwards, -10 to 40 is cut at 0 and
        // leaves 40.
        Assert.Equal(new PixelRect(180, 0, 20, 40), m_Window.Reads.Single());

        string outside = Path.Combine(m_Folder, "outside.png");
        Assert.Null(ScreenShotUtils.CaptureScreenRect(new ScreenRect(300, 300, 10, 10), outside));
        Assert.False(File.Exists(outside));
        Assert.Contains(m_Log, l => l.Type == LogType.Error && l.Text.Contains("the rectangle {X=300,Y=300,Width=10,Height=10} lies outside the 200 x 120 window"));
    }

    [Fact]
    public void Nothing_is_written_without_a_frame_or_a_camera_and_the_whole_screen_capture_does_nothing()
    {
        m_Window.Drawn = false;
        string path = Path.Combine(m_Folder, "early.png");
        Assert.Null(ScreenShotUtils.CaptureScreenRect(new ScreenRect(0, 0, 10, 10), path));
        Assert.Contains(m_Log, l => l.Type == LogType.Warning && l.Text.Contains("no frame"));
        Assert.Null(ScreenShotUtils.CaptureCamerasView([], new ScreenRect(0, 0, 10, 10), path));
        ScreenShotUtils.CaptureScreen(path, 2);
        // All three calls were given the same path, so this one check covers each of them.
        Assert.False(File.Exists(path));
    }
}
