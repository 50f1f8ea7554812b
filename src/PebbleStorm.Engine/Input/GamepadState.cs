using System.Numerics;

namespace PebbleStorm.Engine.Input;

/// <summary>
/// The first gamepad, as the game sees it in one frame; fed by the window (or a test) between frames like
/// the keys of <see cref="InputState"/>, and turned into this frame's edges by <see cref="BeginFrame"/>.
/// A pad that is unplugged releases every button, so nothing stays held; plugging one in is just the next
/// frame's state.
/// </summary>
public sealed class GamepadState
{
    /// <summary>How far the stick must be pushed (of 1) before it counts as a direction.</summary>
    public const float StickDeadZone = 0.5f;

    static readonly int s_ButtonCount = Enum.GetValues<PadButton>().Length;

    readonly bool[] m_Live = new bool[s_ButtonCount];
    readonly bool[] m_PendingDown = new bool[s_ButtonCount];
    readonly bool[] m_PendingUp = new bool[s_ButtonCount];
    readonly bool[] m_Held = new bool[s_ButtonCount];
    readonly bool[] m_Down = new bool[s_ButtonCount];
    readonly bool[] m_Up = new bool[s_ButtonCount];

    /// <summary>Whether a pad is plugged in.</summary>
    public bool IsConnected { get; private set; }

    public void SetConnected(bool connected)
    {
        IsConnected = connected;
        if (!connected) ReleaseAll();
    }

    /// <summary>Reports a button going down or up. Repeating the current state changes nothing.</summary>
    public void SetButton(PadButton button, bool down)
    {
        int b = (int)button;
        if ((uint)b >= (uint)s_ButtonCount) throw new ArgumentOutOfRangeException(nameof(button), button, "Not a pad button.");
        if (down == m_Live[b]) return;
        m_Live[b] = down;
        if (down) m_PendingDown[b] = true;
        else m_PendingUp[b] = true;
    }

    /// <summary>A button pressed and released before the next frame.</summary>
    public void PressButton(PadButton button)
    {
        SetButton(button, true);
        SetButton(button, false);
    }

    /// <summary>Reports the left stick, x to the right and y up, each from −1 to 1.</summary>
    public void SetLeftStick(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) stick = Vector2.Zero;
        SetButton(PadButton.StickRight, stick.X >= StickDeadZone);
        SetButton(PadButton.StickLeft, stick.X <= -StickDeadZone);
        SetButton(PadButton.StickUp, stick.Y >= StickDeadZone);
        SetButton(PadButton.StickDown, stick.Y <= -StickDeadZone);
    }

    public void ReleaseAll()
    {
        for (int b = 0; b < s_ButtonCount; b++) SetButton((PadButton)b, false);
    }

    /// <summary>Makes what was fed since the last call this frame's state (the scene's input does it first thing in a frame).</summary>
    public void BeginFrame()
    {
        for (int b = 0; b < s_ButtonCount; b++)
        {
            m_Down[b] = m_PendingDown[b];
            m_Up[b] = m_PendingUp[b];
            m_Held[b] = m_Live[b] || m_PendingDown[b];
            m_PendingDown[b] = m_PendingUp[b] = false;
        }
    }

    public bool GetButtonDown(PadButton button) => m_Down[(int)button];
    public bool GetButton(PadButton button) => m_Held[(int)button];
    public bool GetButtonUp(PadButton button) => m_Up[(int)button];
}
