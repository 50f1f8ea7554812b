namespace PebbleStorm.Engine.Hosting;

/// <summary>What one line of an automation script does.</summary>
public enum ScriptActionKind
{
    KeyDown,
    KeyUp,
    /// <summary>Down on its frame, up on the next.</summary>
    KeyPress,
    PointerDown,
    PointerMove,
    PointerUp,
    /// <summary>Down and up at a position on the same frame.</summary>
    Click,
    /// <summary>Down and up at the centre of a node's rectangle, found by its path when the frame comes.</summary>
    ClickNode,
    /// <summary>Down at the start, even moves over a number of frames, then up.</summary>
    Drag,
    Type,
    FocusLost,
    FocusGained,
    Screenshot,
    Dump,
    Quit,
}
