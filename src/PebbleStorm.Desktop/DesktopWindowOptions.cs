namespace PebbleStorm.Desktop;

/// <summary>How the window opens.</summary>
public sealed class DesktopWindowOptions
{
    /// <summary>Window size in window coordinates; portrait by default, half the reference canvas and a bit.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Pebble Storm";

    /// <summary>Frames a second the loop is held to; 0 runs as fast as it can (replays, tests).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>A font file to draw text with, tried before the system's fonts.</summary>
    public string? FontPath { get; init; }

    /// <summary>Where the window's size, position and full-screen state are kept between runs; null forgets them.</summary>
    public Engine.Platform.Preferences? PlacementStore { get; init; }

    /// <summary>Whether the window opens the sound device and plays the scenes it polls through it.</summary>
    public bool OpenAudio { get; init; } = true;
}
