using PebbleStorm.Desktop;
using PebbleStorm.Engine.Hosting;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm;

/// <summary>Opens the desktop window for a run.</summary>
static class Window
{
    /// <summary>An automated run (one with --frames) is not held to the display's rate, so tests and replays finish quickly.</summary>
    public static IGameWindow Open(HostOptions options, Scene scene) =>
        DesktopWindow.Open(new DesktopWindowOptions { TargetFps = options.Frames != null ? 0 : 60 }, scene);
}
