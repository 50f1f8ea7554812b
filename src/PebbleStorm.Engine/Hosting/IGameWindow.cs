using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Hosting;

/// <summary>
/// The window that <see cref="GameHost"/> drives once a frame; the engine knows no window library, the
/// desktop backend implements this. A frame of the loop is: <see cref="PollEvents"/>, the script's input,
/// <c>Scene.Step</c>, <see cref="Draw"/>, then the script's probes (<see cref="SaveScreenshot"/>).
/// </summary>
public interface IGameWindow : IDisposable
{
    /// <summary>
    /// Takes the window's events since the last frame into the scene: keys, mouse and typed text into
    /// <c>Scene.Input</c>, the drawing area's size into <c>Scene.Screen</c>, focus changes through
    /// <see cref="Scene.SetFocus"/>. With <paramref name="takeInput"/> false — a script plays the input —
    /// the keyboard, mouse, typed text and focus are read and dropped, so the live devices cannot disturb
    /// a replay; the size still follows the window and closing it still counts.
    /// </summary>
    void PollEvents(Scene scene, bool takeInput);

    /// <summary>Set once the player closed the window; the host then runs the quit path.</summary>
    bool CloseRequested { get; }

    /// <summary>Draws the scene and shows it; paces the loop to the display.</summary>
    void Draw(Scene scene);

    /// <summary>Writes the frame last drawn as a PNG file, making its folder when missing.</summary>
    void SaveScreenshot(string path);

    /// <summary>
    /// The pixels of a rectangle of the frame last drawn, 3 bytes (red, green, blue) a pixel, rows from the
    /// top down; the rectangle is in window pixels with the origin at the lower-left corner (the convention of
    /// the game's capture calls, which <c>ScreenShotUtils</c> passes on; <c>Scene.Screen</c> counts from the
    /// top-left) and must lie inside the frame. Null before the first frame is drawn.
    /// </summary>
    byte[]? ReadFramePixels(int x, int y, int width, int height);
}
