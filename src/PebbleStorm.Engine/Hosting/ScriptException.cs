namespace PebbleStorm.Engine.Hosting;

/// <summary>
/// An automation script that cannot be read or run; the message names the line and the reason, or only the
/// reason when the fault is the file's as a whole (line 0).
/// </summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int line, string reason) : base(line > 0 ? $"line {line}: {Printable(reason)}" : Printable(reason))
    {
        Line = line;
        Reason = Printable(reason);
    }

    /// <summary>
    /// The text with control and format characters written as escapes (<c>\n</c>, <c>\t</c>, <c>\x1B</c>,
    /// <c>\u202E</c>): a reason quotes the script's own words, and a script must not be able to move the
    /// terminal's cursor, change its colours or reverse the text it is shown in.
    /// </summary>
    public static string Printable(string text)
    {
        if (!text.Any(NeedsEscape)) return text;
        var sb = new System.Text.StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => c < 0x100 ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}",
            });
        }
        return sb.ToString();
    }

    static bool NeedsEscape(char c) =>
        char.IsControl(c) || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.Format
            or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator;

    public int Line { get; }
    public string Reason { get; }
}
