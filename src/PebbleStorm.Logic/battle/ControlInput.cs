using PebbleStorm.Engine.Input;

namespace PebbleStorm.Logic.Battle;

/// <summary>One thing a player presses to give a command: a key, or a button of the gamepad.</summary>
public readonly record struct ControlInput
{
    const int PadCodeBase = 1000;

    ControlInput(Key? key, PadButton? button)
    {
        Key = key;
        Button = button;
    }

    public Key? Key { get; }
    public PadButton? Button { get; }
    public bool IsPad => Button != null;

    public static ControlInput Of(Key key) => new(key, null);
    public static ControlInput Of(PadButton button) => new(null, button);

    // keys typed into a text field (the developer panel's code field over a battle) are not commands
    public bool IsDown(InputState input) => Key is { } k ? !input.KeyboardTaken && input.GetKeyDown(k) : input.Pad.GetButtonDown(Button!.Value);
    public bool IsHeld(InputState input) => Key is { } k ? !input.KeyboardTaken && input.GetKey(k) : input.Pad.GetButton(Button!.Value);

    /// <summary>The number the preferences keep: the key's, or 1000 and up for a pad button.</summary>
    public int Code => Key is { } k ? (int)k : PadCodeBase + (int)Button!.Value;

    /// <summary>Reads a stored <see cref="Code"/>; false for a number that names neither a key nor a button.</summary>
    public static bool TryFromCode(int code, out ControlInput input)
    {
        input = default;
        if (code >= PadCodeBase)
        {
            var button = (PadButton)(code - PadCodeBase);
            if (!Enum.IsDefined(button)) return false;
            input = Of(button);
            return true;
        }
        var key = (Key)code;
        if (code < 0 || !Enum.IsDefined(key)) return false;
        input = Of(key);
        return true;
    }

    /// <summary>The name a player reads: "Left", "W", "Pad A".</summary>
    public override string ToString() => Key is { } k ? KeyNames.ToName(k) : "Pad " + PadName(Button!.Value);

    /// <summary>A pad button as a player calls it: "A", "Start", "D-pad left", "stick down".</summary>
    public static string PadName(PadButton button) => button switch
    {
        >= PadButton.DPadUp and <= PadButton.DPadRight => "D-pad " + button.ToString()["DPad".Length..].ToLowerInvariant(),
        >= PadButton.StickUp and <= PadButton.StickRight => "stick " + button.ToString()["Stick".Length..].ToLowerInvariant(),
        _ => button.ToString(),
    };
}
