using System.Numerics;

namespace PebbleStorm.Engine.Input;

/// <summary>
/// One pointer as seen in the current frame. Positions are screen pixels with the origin at the lower-left
/// corner of the drawing area and y up (see <see cref="PebbleStorm.Engine.UI.ScreenInfo"/>).
/// </summary>
public readonly record struct Touch(
    int Id,
    Vector2 Position,
    Vector2 Delta,
    Vector2 PressPosition,
    bool Pressed,
    bool Held,
    bool Released,
    bool WasHeld)
{
    /// <summary>Whether this pointer is down now or changed state in this frame.</summary>
    public bool IsActive => Held || Pressed || Released;
}
