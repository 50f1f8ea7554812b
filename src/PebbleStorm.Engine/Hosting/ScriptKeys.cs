namespace PebbleStorm.Engine.Hosting;

/// <summary>The key names of the script format: A-Z, 0-9, Escape, Space, Enter, Backspace, Left, Right, Up, Down.</summary>
public static class ScriptKeys
{
    static readonly string[] s_Named = { "Escape", "Space", "Enter", "Backspace", "Left", "Right", "Up", "Down" };

    /// <summary>The name as the script writes it, or null when the format has no such key. Letters are upper case; case is ignored.</summary>
    public static string? Normalize(string name)
    {
        if (name.Length == 1)
        {
            char c = char.ToUpperInvariant(name[0]);
            return c is >= 'A' and <= 'Z' or >= '0' and <= '9' ? c.ToString() : null;
        }
        foreach (var n in s_Named)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return n;
        return null;
    }

    public static IEnumerable<string> All()
    {
        for (char c = 'A'; c <= 'Z'; c++) yield return c.ToString();
        for (char c = '0'; c <= '9'; c++) yield return c.ToString();
        foreach (var n in s_Named) yield return n;
    }
}
