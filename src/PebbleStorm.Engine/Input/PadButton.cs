namespace PebbleStorm.Engine.Input;

/// <summary>
/// The buttons of a gamepad as the game tests them, named by their place (A is the bottom face button). The
/// left stick reads as four more buttons, one for each direction it is pushed past the dead zone.
/// </summary>
public enum PadButton
{
    A, B, X, Y,
    Start, Back,
    LeftShoulder, RightShoulder,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    StickUp, StickDown, StickLeft, StickRight,
}
