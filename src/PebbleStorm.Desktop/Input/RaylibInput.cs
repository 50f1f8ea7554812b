using System.Numerics;
using System.Text;
using PebbleStorm.Engine.Input;
using Raylib_cs;

namespace PebbleStorm.Desktop.Input;

/// <summary>
/// Reads raylib's keyboard, mouse, first gamepad, wheel and typed characters into the scene's <see cref="InputState"/>.
/// A key that went down and up between two polls reaches the game as a press, not as nothing, and so does a
/// click whose press and release fall between two polls (see <see cref="FeedMouseButton"/>).
/// The mouse is pointer 0; its position is already in screen pixels of the drawing area (origin top-left, y down).
/// </summary>
internal sealed class RaylibInput
{
    static readonly (Key Key, KeyboardKey Raylib)[] s_Keys = BuildKeyTable();

    static readonly (PadButton Button, GamepadButton Raylib)[] s_PadButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    ];

    readonly StringBuilder m_Typed = new();
    readonly HashSet<int> m_Queued = new();

    static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) table.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) table.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) table.Add((Key.F1 + i, KeyboardKey.F1 + i));
        table.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Period, KeyboardKey.Period), (Key.Comma, KeyboardKey.Comma),
        });
        return table.ToArray();
    }

    /// <summary>
    /// Feeds one poll of the left button. raylib keeps no queue of button events, but reports a release
    /// whose press fell in the same poll (a touchpad tap, synthetic input) as released without having been
    /// pressed: a release of a button the game never saw go down is a whole click, so it goes down first.
    /// </summary>
    internal static void FeedMouseButton(InputState input, Vector2 screen, bool pressed, bool released, bool down)
    {
        if (pressed || released) input.SetPointer(screen, true);
        if (released) input.SetPointer(screen, false);
        input.SetPointer(screen, down);
    }

    /// <param name="pixelScale">Framebuffer pixels per window coordinate (above 1 on high-DPI screens).</param>
    public void Read(InputState input, Vector2 pixelScale)
    {
        // raylib's per-key state misses a key that went down and up within one poll (a quick tap), but its
        // queue of pressed keys keeps it: such a key goes down here and up just below, a press
        m_Queued.Clear();
        int queued;
        while ((queued = Raylib.GetKeyPressed()) != 0) m_Queued.Add(queued);
        foreach (var (key, rl) in s_Keys)
        {
            if (Raylib.IsKeyPressed(rl) || m_Queued.Contains((int)rl)) input.SetKey(key, true);
            if (Raylib.IsKeyReleased(rl)) input.SetKey(key, false);
            input.SetKey(key, Raylib.IsKeyDown(rl));
        }

        var screen = Raylib.GetMousePosition() * pixelScale;
        if (float.IsFinite(screen.X) && float.IsFinite(screen.Y))
        {
            FeedMouseButton(input, screen, Raylib.IsMouseButtonPressed(MouseButton.Left),
                Raylib.IsMouseButtonReleased(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left));
        }

        ReadPad(input.Pad);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);

        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
            if (Rune.IsValid(c)) m_Typed.Append(char.ConvertFromUtf32(c));
        if (m_Typed.Length > 0)
        {
            input.AddText(m_Typed.ToString());
            m_Typed.Clear();
        }
    }

    /// <summary>
    /// The first pad, polled every frame, so a pad plugged in during a game plays from its next frame and
    /// one pulled out lets go of every button. No pad is no message: it is the ordinary case.
    /// </summary>
    static void ReadPad(GamepadState pad)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        pad.SetConnected(connected);
        if (!connected) return;
        foreach (var (button, rl) in s_PadButtons) pad.SetButton(button, Raylib.IsGamepadButtonDown(0, rl));
        // raylib's stick y grows downwards; the game's up is up
        pad.SetLeftStick(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
    }
}
