namespace PebbleStorm.Engine.UI;

/// <summary>
/// Repeatable text metrics for runs without a window: every character is 0.55 × the font size wide, except
/// wide (CJK and full-width) characters, which are 1.0 ×; bold adds nothing. A line is the font size high.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, int fontSize, bool bold)
    {
        float units = 0;
        foreach (char c in text) units += IsWide(c) ? 1f : 0.55f;
        return units * fontSize;
    }

    public float LineHeight(int fontSize) => fontSize;

    /// <summary>East Asian wide characters: CJK ideographs, kana, hangul, full-width forms and CJK punctuation.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F'
            or >= '\u2E80' and <= '\uA4CF'
            or >= '\uAC00' and <= '\uD7A3'
            or >= '\uF900' and <= '\uFAFF'
            or >= '\uFE30' and <= '\uFE4F'
            or >= '\uFF00' and <= '\uFF60'
            or >= '\uFFE0' and <= '\uFFE6';
}
