using System.Numerics;
using PebbleStorm.Desktop.Audio;
using PebbleStorm.Desktop.Drawing;
using PebbleStorm.Desktop.Input;
using PebbleStorm.Desktop.Text;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Hosting;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using Raylib_cs;

namespace PebbleStorm.Desktop;

/// <summary>
/// The game's native window: a resizable portrait raylib window that shows the scene's canvas letterboxed
/// at the reference aspect. Each frame is drawn straight onto the window at its full pixel size (high-DPI
/// screens included). A screenshot draws the frame's list once more into an offscreen frame made for it, so
/// it is exactly what the player saw while no frame-sized texture is kept for the rest of the run. Escape is a
/// game key here, not a way out: only closing the window asks to quit. The window also opens the sound
/// device (unless told not to) and the scenes it polls play through it. F11 and Alt+Enter switch between the
/// window and full screen; the window's size, position and full-screen state are remembered between runs.
/// </summary>
public sealed class DesktopWindow : IGameWindow
{
    // Until the scene first draws something its frames are not held to the display's rate: the boot steps
    // take a frame each and show nothing, so waiting for the display there only delays the main menu. A
    // scene that shows nothing for longer than this is held to the rate all the same, so that an empty
    // screen does not keep a core busy.
    const int MaxUnpacedFrames = 60;

    readonly FontSet m_Fonts;
    readonly DrawListRenderer m_Renderer;
    readonly DrawListBuilder m_Builder = new();
    readonly DrawList m_List = new();
    readonly RaylibInput m_Input = new();
    readonly RaylibAudioOutput? m_Audio;
    // the size the list in m_List was last drawn at; 0 × 0 until a frame is drawn
    int m_DrawnWidth, m_DrawnHeight;
    // whether the frame on the window is an empty one (cleared to black, nothing drawn)
    bool m_ShowsEmptyFrame;
    bool m_EverFocused;
    bool m_Focused = true;
    bool m_Disposed;
    readonly int m_TargetFps;
    int m_UnpacedFramesLeft;
    readonly Preferences? m_PlacementStore;
    // the window's place while not full screen: what full screen returns to and what the next run opens at
    WindowPlacement m_Windowed;

    DesktopWindow(DesktopWindowOptions options, EngineLog log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // vertical sync, when the window is held to a rate, comes on with the first frame that shows something
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        m_TargetFps = options.TargetFps;
        m_UnpacedFramesLeft = options.TargetFps > 0 ? MaxUnpacedFrames : 0;
        m_PlacementStore = options.PlacementStore;
        var saved = m_PlacementStore != null ? WindowPlacement.Load(m_PlacementStore) : null;
        // The font is looked for while the window opens: the system font manager needs no window, and opening
        // one is mostly waiting for the display and the graphics driver. The search is waited for before the
        // window does anything that logs, so its warnings come first, as they did when it ran here. The font
        // manager's configuration, let go at the end of the search, was allocated on the search's thread,
        // where the window's later allocations would not reuse it: its pages go back to the system instead.
        var locator = options.FontPath != null ? new FontLocator { FontPath = options.FontPath } : new FontLocator();
        var fonts = new Task<FontSet>(() =>
        {
            var found = locator.Locate(log);
            LinuxHeap.ReturnFreePages();
            return found;
        });
        new Thread(() => fonts.RunSynchronously(), 256 * 1024) { IsBackground = true, Name = "Font search" }.Start();
        Raylib.InitWindow(saved?.Width ?? options.Width, saved?.Height ?? options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Abandon(fonts);
            throw new InvalidOperationException("The window could not be opened: there is no display, or no OpenGL 3.3 driver.");
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(180, 320);
            Raylib.SetTargetFPS(m_UnpacedFramesLeft > 0 ? 0 : m_TargetFps);
            m_Windowed = CurrentPlacement(false);
            if (saved != null) Restore(saved);
            m_Fonts = fonts.GetAwaiter().GetResult();
            m_Renderer = new DrawListRenderer(m_Fonts, log);
            if (options.OpenAudio) m_Audio = RaylibAudioOutput.Open(log);
        }
        catch
        {
            m_Renderer?.Dispose();
            if (m_Fonts != null) m_Fonts.Dispose();
            else Abandon(fonts);
            Raylib.CloseWindow();
            throw;
        }
    }

    /// <summary>
    /// The font search of a window that failed to open: waited for, so nothing of it outlives the failure,
    /// and its fonts closed. Its own failure, if any, is left out: the window's is the one reported.
    /// </summary>
    static void Abandon(Task<FontSet> fonts)
    {
        try { fonts.Wait(); }
        catch (AggregateException) { return; }
        fonts.Result.Dispose();
    }

    void Restore(WindowPlacement saved)
    {
        if (saved.IsReachableOn(Monitors())) Raylib.SetWindowPosition(saved.X, saved.Y);
        m_Windowed = CurrentPlacement(false);
        if (saved.Fullscreen) ToggleFullscreen();
    }

    static IEnumerable<(int, int, int, int)> Monitors()
    {
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            yield return ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
    }

    static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    static WindowPlacement CurrentPlacement(bool fullscreen)
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullscreen);
    }

    /// <summary>
    /// Full screen is a borderless window over the whole monitor: switching is quick, and the desktop's
    /// resolution stays as the player set it. Leaving it puts the window back where it was.
    /// </summary>
    void ToggleFullscreen()
    {
        bool leaving = IsFullscreen;
        Raylib.ToggleBorderlessWindowed();
        if (!leaving) return;
        Raylib.SetWindowSize(m_Windowed.Width, m_Windowed.Height);
        Raylib.SetWindowPosition(m_Windowed.X, m_Windowed.Y);
    }

    void ReadWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        // polled every frame: a new placement is made only when the window moved or changed size
        var at = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if ((int)at.X != m_Windowed.X || (int)at.Y != m_Windowed.Y || w != m_Windowed.Width || h != m_Windowed.Height)
            m_Windowed = new WindowPlacement((int)at.X, (int)at.Y, w, h, false);
    }

    /// <summary>Opens the window. Throws when the machine cannot show one (no display, no OpenGL 3.3).</summary>
    public static DesktopWindow Open(DesktopWindowOptions options, EngineLog log) => new(options, log);

    /// <summary>Opens the window for a scene and gives the scene its size, text metrics and sound at once,
    /// so that even what the first scene does while it is built is measured and heard.</summary>
    public static DesktopWindow Open(DesktopWindowOptions options, Scene scene)
    {
        var window = new DesktopWindow(options, scene.Log);
        window.Attach(scene);
        return window;
    }

    /// <summary>The metrics of the font the window draws with; scenes polled by this window use them.</summary>
    public ITextMeasurer TextMeasurer => m_Fonts;

    /// <summary>The family name of the main font (for logs and tests).</summary>
    public string FontFamily => m_Fonts.FamilyName;

    public bool CloseRequested => !m_Disposed && Raylib.WindowShouldClose();

    void Attach(Scene scene)
    {
        if (scene.TextMeasurer != m_Fonts) scene.TextMeasurer = m_Fonts;
        if (m_Audio != null && scene.Audio != m_Audio.Device) scene.Audio = m_Audio.Device;
        UpdateScreen(scene);
    }

    public void PollEvents(Scene scene, bool takeInput)
    {
        Attach(scene);
        // a script is playing the input: the live devices stay out of it
        if (!takeInput) return;
        var pixelScale = new Vector2(
            scene.Screen.Width / (float)Math.Max(1, Raylib.GetScreenWidth()),
            scene.Screen.Height / (float)Math.Max(1, Raylib.GetScreenHeight()));
        m_Input.Read(scene.Input, pixelScale);
        ReadWindowKeys();

        // a window that never had the focus (a virtual display without a window manager) has not lost it
        bool focused = Raylib.IsWindowFocused();
        if (focused) m_EverFocused = true;
        if (focused != m_Focused && m_EverFocused)
        {
            m_Focused = focused;
            if (!focused) scene.Input.ReleaseAll();
            scene.SetFocus(focused);
        }
    }

    static void UpdateScreen(Scene scene)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // a minimised window reports no area; keep the last one
        if (w > 0 && h > 0 && (w != scene.Screen.Width || h != scene.Screen.Height)) scene.Screen.SetSize(w, h);
    }

    public void Draw(Scene scene)
    {
        UpdateScreen(scene);
        int w = scene.Screen.Width, h = scene.Screen.Height;

        m_Builder.Build(scene, m_List);
        if (m_UnpacedFramesLeft > 0 && (m_List.Count > 0 || --m_UnpacedFramesLeft == 0)) HoldToRate();
        // The boot's frames show nothing, one after another: the window keeps the black frame it shows, and
        // presenting it again would only make each boot step wait for the driver. The window's events are
        // read all the same, as presenting would; once held to the rate every frame is presented, so that
        // the rate still paces an empty screen.
        if (m_List.Count == 0 && m_ShowsEmptyFrame && m_UnpacedFramesLeft > 0 && w == m_DrawnWidth && h == m_DrawnHeight)
        {
            Raylib.PollInputEvents();
            return;
        }
        Raylib.BeginDrawing();
        // raylib scales drawing from window units to pixels on high-DPI screens; the list is in pixels already
        Rlgl.LoadIdentity();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        m_Renderer.Draw(m_List, h, ClipScale());
        Raylib.EndDrawing();
        m_Renderer.EndFrame();
        m_DrawnWidth = w;
        m_DrawnHeight = h;
        m_ShowsEmptyFrame = m_List.Count == 0;
    }

    // The scissor and the shader's clip count framebuffer pixels. Elsewhere the window reports its size in
    // them; macOS reports it in points and backs each point with several pixels.
    static Vector2 ClipScale() => OperatingSystem.IsMacOS() ? Raylib.GetWindowScaleDPI() : Vector2.One;

    void HoldToRate()
    {
        m_UnpacedFramesLeft = 0;
        Raylib.SetTargetFPS(m_TargetFps);
        Raylib.SetWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>
    /// The frame last drawn, drawn again from its list into an offscreen frame of its size, as RGBA rows from
    /// the bottom up. The list is the one shown: nothing changes between a frame's drawing and its probes.
    /// </summary>
    Raylib_cs.Image CaptureLastFrame()
    {
        if (m_DrawnWidth == 0) throw new InvalidOperationException("No frame has been drawn yet, so there is nothing to save.");
        var frame = LoadColorFrame(m_DrawnWidth, m_DrawnHeight);
        try
        {
            Raylib.BeginTextureMode(frame);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            m_Renderer.Draw(m_List, m_DrawnHeight, Vector2.One);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(frame.Texture);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return image;
        }
        finally
        {
            Raylib.UnloadRenderTexture(frame);
        }
    }

    /// <summary>
    /// A frame to draw into with a colour texture alone: nothing the game draws is depth-tested, and a
    /// depth buffer the size of the window would be a frame's worth of memory for nothing.
    /// </summary>
    static unsafe RenderTexture2D LoadColorFrame(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // raylib warns of a frame the driver cannot draw into, as it does for its own render textures
        Rlgl.FramebufferComplete(fbo);
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    public unsafe void SaveScreenshot(string path)
    {
        var image = CaptureLastFrame();
        try
        {
            Raylib.ImageFlipVertical(ref image);
            int w = image.Width, h = image.Height;
            // what the player saw is opaque: the colours alone
            var src = new ReadOnlySpan<byte>(image.Data, w * h * 4);
            var rgb = new byte[w * h * 3];
            for (int i = 0, o = 0; o < rgb.Length; i += 4, o += 3)
            {
                rgb[o] = src[i];
                rgb[o + 1] = src[i + 1];
                rgb[o + 2] = src[i + 2];
            }
            PngFile.WriteRgb(path, w, h, rgb);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public unsafe byte[]? ReadFramePixels(int x, int y, int width, int height)
    {
        if (m_DrawnWidth == 0) return null;
        int frameWidth = m_DrawnWidth, frameHeight = m_DrawnHeight;
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > frameWidth || y + height > frameHeight)
            throw new ArgumentOutOfRangeException(nameof(width), $"The rectangle ({x}, {y}, {width} x {height}) is not inside the {frameWidth} x {frameHeight} frame.");
        var image = CaptureLastFrame();
        try
        {
            // the frame's texture is stored bottom-up, as the rectangle is measured
            var src = new ReadOnlySpan<byte>(image.Data, frameWidth * frameHeight * 4);
            var rgb = new byte[width * height * 3];
            for (int row = 0; row < height; row++)
            {
                var from = src.Slice(((y + height - 1 - row) * frameWidth + x) * 4, width * 4);
                var to = rgb.AsSpan(row * width * 3, width * 3);
                for (int i = 0, j = 0; i < from.Length; i += 4, j += 3)
                {
                    to[j] = from[i];
                    to[j + 1] = from[i + 1];
                    to[j + 2] = from[i + 2];
                }
            }
            return rgb;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        if (m_PlacementStore != null) (m_Windowed with { Fullscreen = IsFullscreen }).Save(m_PlacementStore);
        m_Audio?.Dispose();
        m_Renderer.Dispose();
        m_Fonts.Dispose();
        Raylib.CloseWindow();
    }
}
