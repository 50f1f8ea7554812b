using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Rendering;

/// <summary>
/// Breaks a label's text into lines. Line breaks in the text always start a new line; with a width limit,
/// lines also break after spaces and between Chinese or Japanese characters (never before closing
/// punctuation such as "，" or "。", never after an opening bracket), and a word longer than the whole line
/// is cut between characters. The spaces at a break belong to no line. One instance is reused: laying out
/// text of a steady size allocates nothing.
/// </summary>
public sealed class TextLayout
{
    const string NoLineStart = "，。、！？；：）」』】》〉…,.!?;:)]}%";
    const string NoLineEnd = "（「『【《〈([{";

    readonly List<TextLine> m_Lines = new();

    public IReadOnlyList<TextLine> Lines => m_Lines;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Lays <paramref name="text"/> out; <paramref name="maxWidth"/> of infinity (or no more than 0) means no wrapping.</summary>
    public void Layout(ReadOnlySpan<char> text, ITextMeasurer measurer, int fontSize, bool bold, float maxWidth)
    {
        m_Lines.Clear();
        Width = 0;
        if (!(maxWidth > 0)) maxWidth = float.PositiveInfinity;
        int start = 0;
        while (true)
        {
            int found = text[start..].IndexOf('\n');
            int newline = found < 0 ? -1 : start + found;
            int end = newline < 0 ? text.Length : newline;
            // a Windows line end leaves its carriage return before the break
            int paragraphEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            LayoutParagraph(text, start, paragraphEnd, measurer, fontSize, bold, maxWidth);
            if (newline < 0) break;
            start = newline + 1;
        }
    }

    void LayoutParagraph(ReadOnlySpan<char> text, int start, int end, ITextMeasurer measurer, int fontSize, bool bold, float maxWidth)
    {
        int pos = start;
        do
        {
            int lineStart = pos;
            float width = 0;
            int lastBreak = -1;
            int i = pos;
            while (i < end)
            {
                int n = CharLength(text, i);
                float w = measurer.MeasureWidth(text.Slice(i, n), fontSize, bold);
                // a space may hang past the edge: it is trimmed away at the break
                if (width + w > maxWidth && i > lineStart && text[i] != ' ') break;
                width += w;
                i += n;
                if (i < end && CanBreakBetween(text, i)) lastBreak = i;
            }

            int lineEnd = i >= end ? end : lastBreak > lineStart ? lastBreak : i;
            AddLine(text, lineStart, lineEnd, measurer, fontSize, bold);
            pos = lineEnd;
            while (pos < end && text[pos] == ' ') pos++;
        }
        while (pos < end);
    }

    void AddLine(ReadOnlySpan<char> text, int start, int end, ITextMeasurer measurer, int fontSize, bool bold)
    {
        while (end > start && text[end - 1] == ' ') end--;
        float width = end > start ? measurer.MeasureWidth(text.Slice(start, end - start), fontSize, bold) : 0;
        m_Lines.Add(new TextLine(start, end - start, width));
        if (width > Width) Width = width;
    }

    /// <summary>Whether a line may break before the character at <paramref name="index"/>.</summary>
    static bool CanBreakBetween(ReadOnlySpan<char> text, int index)
    {
        char before = text[index - 1], after = text[index];
        if (before == ' ') return after != ' ';
        if (char.IsLowSurrogate(after)) return false;
        bool wide = IsWide(text, index - 1) || IsWide(text, index);
        return wide && NoLineStart.IndexOf(after) < 0 && NoLineEnd.IndexOf(before) < 0 && after != ' ';
    }

    static bool IsWide(ReadOnlySpan<char> text, int index)
    {
        char c = text[index];
        // ideographs beyond the basic plane (extension B and later) come as surrogate pairs
        if (char.IsSurrogate(c)) return true;
        return HeadlessTextMeasurer.IsWide(c);
    }

    static int CharLength(ReadOnlySpan<char> text, int index) =>
        char.IsHighSurrogate(text[index]) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]) ? 2 : 1;
}
