using System.Numerics;

namespace PebbleStorm.Engine.Hosting;

/// <summary>
/// One line of an automation script. Positions are reference-canvas pixels, origin top-left, y downwards.
/// <see cref="Text"/> holds the key name, node path, typed text or file name, as the kind needs.
/// </summary>
public sealed record ScriptAction(int Frame, ScriptActionKind Kind, int Line)
{
    public string Text { get; init; } = "";
    public Vector2 Position { get; init; }
    /// <summary>Where a drag ends.</summary>
    public Vector2 EndPosition { get; init; }
    /// <summary>How many frames a drag's moves take.</summary>
    public int Frames { get; init; }
}
