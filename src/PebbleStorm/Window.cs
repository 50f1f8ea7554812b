using PebbleStorm.Desktop;
using PebbleStorm.Engine.Hosting;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm;

/// <summary>Opens the desktop window for a run.</summary>
static class Window
{
    /// <summary>
    /// An automated run (one with --frames) is not held to the display's rate, so tests and replays finish
    /// quickly. Throws <see cref="InvalidOperationException"/> when there is no display to open it on.
    /// </summary>
    public static IGameWindow Open(HostOptions options, Scene scene)
    {
        // the window library crashes the process instead of failing when Linux has no display at all
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("There is no display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset).");
        return DesktopWindow.Open(new DesktopWindowOptions { TargetFps = options.Frames != null ? 0 : 60 }, scene);
    }
}
