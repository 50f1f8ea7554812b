using System.Numerics;
using System.Text;

namespace PebbleStorm.Engine.Input;

/// <summary>
/// Keys, pointers, typed text and the wheel, as the game sees them in one frame. Backends (the window, the
/// script player) feed it between frames with <see cref="SetKey"/>, <see cref="SetPointer(Vector2, bool)"/>,
/// <see cref="AddText"/> and <see cref="AddWheel"/>; at the start of every frame the scene calls
/// <see cref="BeginFrame"/>, which turns what was fed since the last frame into this frame's edges.
/// A key pressed and released between two frames is both down and up in the next frame (and held in it),
/// so a scripted "key press" is never lost. Pointer 0 is the mouse on the desktop.
/// </summary>
public sealed class InputState
{
    static readonly int s_KeyCount = Enum.GetValues<Key>().Length;

    readonly bool[] m_LiveKeys = new bool[s_KeyCount];
    readonly bool[] m_PendingDown = new bool[s_KeyCount];
    readonly bool[] m_PendingUp = new bool[s_KeyCount];
    readonly bool[] m_Held = new bool[s_KeyCount];
    readonly bool[] m_Down = new bool[s_KeyCount];
    readonly bool[] m_Up = new bool[s_KeyCount];
    readonly List<PointerRecord> m_Pointers = new();
    readonly StringBuilder m_PendingText = new();
    float m_PendingWheel;

    sealed class PointerRecord
    {
        public int Id;
        public Vector2 LivePosition;
        public bool LiveDown;
        // the presses and releases fed since the last frame, in order; a frame takes at most one of each
        public readonly List<(bool Down, Vector2 At)> Transitions = new();
        public Touch Frame;
    }

    public InputState() => m_Pointers.Add(new PointerRecord { Id = 0 });

    /// <summary>The first gamepad; its frame begins with the keys'.</summary>
    public GamepadState Pad { get; } = new();

    // ---- feeding ---------------------------------------------------------------------------------------

    /// <summary>Reports a key going down or up. Repeating the current state changes nothing.</summary>
    public void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if ((uint)k >= (uint)s_KeyCount) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        if (down == m_LiveKeys[k]) return;
        m_LiveKeys[k] = down;
        if (down) m_PendingDown[k] = true;
        else m_PendingUp[k] = true;
    }

    /// <summary>A key pressed and released before the next frame.</summary>
    public void PressKey(Key key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }

    /// <summary>Reports pointer 0 (the mouse) at a screen position, with its button down or up.</summary>
    public void SetPointer(Vector2 screenPosition, bool down) => SetPointer(0, screenPosition, down);

    /// <summary>Moves pointer 0 without changing its button.</summary>
    public void MovePointer(Vector2 screenPosition) => SetPointer(0, screenPosition, Record(0).LiveDown);

    /// <summary>Reports pointer <paramref name="id"/> (a touch) at a screen position, down or up.</summary>
    public void SetPointer(int id, Vector2 screenPosition, bool down)
    {
        if (!float.IsFinite(screenPosition.X) || !float.IsFinite(screenPosition.Y))
            throw new ArgumentException($"Pointer position {screenPosition} is not a finite point.", nameof(screenPosition));
        var p = Record(id);
        p.LivePosition = screenPosition;
        if (down == p.LiveDown) return;
        p.LiveDown = down;
        p.Transitions.Add((down, screenPosition));
    }

    /// <summary>Characters typed since the last frame (control characters are dropped: Backspace and Enter are keys).</summary>
    public void AddText(string text)
    {
        foreach (char c in text)
            if (!char.IsControl(c)) m_PendingText.Append(c);
    }

    /// <summary>Wheel movement in notches; positive turns away from the user (scrolls up).</summary>
    public void AddWheel(float notches)
    {
        if (float.IsFinite(notches)) m_PendingWheel += notches;
    }

    /// <summary>Releases every held key and pointer, as when the window loses the keyboard and mouse.</summary>
    public void ReleaseAll()
    {
        for (int k = 0; k < s_KeyCount; k++) SetKey((Key)k, false);
        Pad.ReleaseAll();
        foreach (var p in m_Pointers) SetPointer(p.Id, p.LivePosition, false);
    }

    PointerRecord Record(int id)
    {
        foreach (var p in m_Pointers)
            if (p.Id == id) return p;
        var rec = new PointerRecord { Id = id };
        int i = 0;
        while (i < m_Pointers.Count && m_Pointers[i].Id < id) i++;
        m_Pointers.Insert(i, rec);
        return rec;
    }

    // ---- the frame -------------------------------------------------------------------------------------

    /// <summary>Makes what was fed since the last call this frame's state. The scene calls it first thing in a frame.</summary>
    public void BeginFrame()
    {
        for (int k = 0; k < s_KeyCount; k++)
        {
            m_Down[k] = m_PendingDown[k];
            m_Up[k] = m_PendingUp[k];
            m_Held[k] = m_LiveKeys[k] || m_PendingDown[k];
            m_PendingDown[k] = m_PendingUp[k] = false;
        }
        Pad.BeginFrame();

        foreach (var p in m_Pointers) BeginPointerFrame(p);

        TypedText = m_PendingText.Length == 0 ? "" : m_PendingText.ToString();
        m_PendingText.Clear();
        WheelDelta = m_PendingWheel;
        m_PendingWheel = 0;
    }

    /// <summary>
    /// A frame takes the pointer's presses and releases in order, at most one press and one release, so
    /// that several clicks fed between two frames (script lines on one frame, a burst of taps) each count
    /// once: the rest wait for the following frames, at the positions they happened at.
    /// </summary>
    static void BeginPointerFrame(PointerRecord p)
    {
        var last = p.Frame;
        bool pressed = false, released = false, held = last.Held;
        var press = last.PressPosition;
        int taken = 0;
        foreach (var (down, at) in p.Transitions)
        {
            if (down ? pressed : released) break;
            if (down) { pressed = true; press = at; }
            else released = true;
            held = down;
            taken++;
        }
        var position = taken < p.Transitions.Count ? p.Transitions[taken - 1].At : p.LivePosition;
        p.Transitions.RemoveRange(0, taken);
        p.Frame = new Touch(p.Id, position, position - last.Position, press, pressed, held, released, last.Held);
    }

    // ---- reading ---------------------------------------------------------------------------------------

    /// <summary>
    /// The text field being typed into, or null. While one has the keyboard, the keys are its typing: the
    /// game's key commands leave them alone (the field reads them itself).
    /// </summary>
    public object? KeyboardOwner { get; private set; }

    public bool KeyboardTaken => KeyboardOwner != null;

    public void TakeKeyboard(object owner) => KeyboardOwner = owner;

    /// <summary>Gives the keyboard back, if <paramref name="owner"/> still has it.</summary>
    public void ReleaseKeyboard(object owner)
    {
        if (ReferenceEquals(KeyboardOwner, owner)) KeyboardOwner = null;
    }

    /// <summary>The key went down in this frame.</summary>
    public bool GetKeyDown(Key key) => m_Down[(int)key];

    /// <summary>The key is held in this frame (including the frame it went down).</summary>
    public bool GetKey(Key key) => m_Held[(int)key];

    /// <summary>The key went up in this frame.</summary>
    public bool GetKeyUp(Key key) => m_Up[(int)key];

    public bool AnyKeyDown
    {
        get
        {
            foreach (bool d in m_Down)
                if (d) return true;
            return false;
        }
    }

    /// <summary>Pointer 0 (the mouse) in this frame.</summary>
    public Touch Pointer => m_Pointers[0].Frame;

    public Vector2 PointerPosition => Pointer.Position;
    public bool PointerDown => Pointer.Pressed;
    public bool PointerHeld => Pointer.Held;
    public bool PointerUp => Pointer.Released;

    /// <summary>Every pointer that is down or changed in this frame, lowest id first, into <paramref name="into"/> (cleared first).</summary>
    public void GetActiveTouches(List<Touch> into)
    {
        into.Clear();
        foreach (var p in m_Pointers)
            if (p.Frame.IsActive) into.Add(p.Frame);
    }

    /// <summary>Number of pointers down or changed in this frame.</summary>
    public int TouchCount
    {
        get
        {
            int n = 0;
            foreach (var p in m_Pointers)
                if (p.Frame.IsActive) n++;
            return n;
        }
    }

    /// <summary>The pointer with the given id in this frame (an untouched pointer reads as idle at the origin).</summary>
    public Touch GetPointer(int id)
    {
        foreach (var p in m_Pointers)
            if (p.Id == id) return p.Frame;
        return new Touch(id, default, default, default, false, false, false, false);
    }

    internal int PointerRecordCount => m_Pointers.Count;
    internal Touch PointerAt(int index) => m_Pointers[index].Frame;

    /// <summary>Characters typed since the last frame ("" when none).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Wheel notches turned since the last frame.</summary>
    public float WheelDelta { get; private set; }
}
