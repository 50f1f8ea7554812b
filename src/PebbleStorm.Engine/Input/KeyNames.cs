namespace PebbleStorm.Engine.Input;

/// <summary>
/// The written names of keys, as the automation script and the recorder use them: a letter ("A"), a digit
/// ("7") or the enum name ("Escape", "Backspace", "Left" ...). Reading ignores case.
/// </summary>
public static class KeyNames
{
    /// <summary>Every key name that <see cref="TryParse"/> reads, as the README and the script's messages list them.</summary>
    public const string AllNames =
        "A-Z, 0-9, Escape, Space, Enter, Backspace, Tab, Delete, Left, Right, Up, Down, Home, End, PageUp, PageDown, " +
        "LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, Minus, Period, Comma, F1-F12";

    /// <summary>Reads a key name; false (and <paramref name="key"/> unset) when it names no key.</summary>
    public static bool TryParse(string name, out Key key)
    {
        key = default;
        if (string.IsNullOrEmpty(name)) return false;
        if (name.Length == 1 && name[0] is >= '0' and <= '9')
        {
            key = Key.Digit0 + (name[0] - '0');
            return true;
        }
        // Enum.TryParse would also accept numbers ("12"), which are not key names
        if (!char.IsLetter(name[0])) return false;
        return Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key);
    }

    /// <summary>The name the script uses for <paramref name="key"/>: digits as "0"-"9", the rest by enum name.</summary>
    public static string ToName(Key key) =>
        key is >= Key.Digit0 and <= Key.Digit9 ? ((char)('0' + (key - Key.Digit0))).ToString() : key.ToString();
}
