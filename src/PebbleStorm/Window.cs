using PebbleStorm.Desktop;
using PebbleStorm.Engine.Hosting;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm;

/// <summary>Opens the desktop window for a run.</summary>
static class Window
{
    /// <summary>
    /// An automated run (one with --frames) is not held to the display's rate, so tests and replays finish
    /// quickly, and neither it nor a scripted run reads or keeps the window's remembered placement. Throws <see cref="InvalidOperationException"/> when there is no display to open it on.
    /// </summary>
    public static IGameWindow Open(HostOptions options, Scene scene)
    {
        // the window library crashes the process instead of failing when Linux has no display at all
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("There is no display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset).");
        // an automated run opens where the tests expect it and leaves the player's placement alone
        bool automated = options.Frames != null || options.ScriptPath != null;
        return DesktopWindow.Open(new DesktopWindowOptions
        {
            TargetFps = options.Frames != null ? 0 : 60,
            PlacementStore = automated ? null : scene.Platform.Prefs,
        }, scene);
    }
}
