namespace PebbleStorm.Engine.UI;

/// <summary>
/// Line breaking shared by layout and drawing, so that a label wraps the same way with and without a window.
/// Text breaks at line feeds; with a width limit, a line also breaks after the last blank that fits, between
/// two wide (CJK) characters, or, for a word longer than the line, inside the word. Blanks at a wrap point
/// are dropped.
/// </summary>
public static class TextLayout
{
    /// <summary>Breaks <paramref name="text"/> into <paramref name="lines"/> (cleared first). A limit of 0 or less, or infinity, means no wrapping.</summary>
    public static void Break(string text, int fontSize, bool bold, float maxWidth, ITextMeasurer measurer, List<TextLine> lines)
    {
        lines.Clear();
        if (text.Length == 0) return;
        bool wrap = maxWidth > 0 && float.IsFinite(maxWidth);
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            if (wrap) Wrap(text, start, end, fontSize, bold, maxWidth, measurer, lines);
            else lines.Add(Line(text, start, end, fontSize, bold, measurer));
            start = i + 1;
        }
    }

    static bool CanBreakBefore(string text, int i) =>
        text[i] == ' ' || HeadlessTextMeasurer.IsWide(text[i]) || HeadlessTextMeasurer.IsWide(text[i - 1]);

    static TextLine Line(string text, int start, int end, int fontSize, bool bold, ITextMeasurer measurer) =>
        new(start, end - start, measurer.MeasureWidth(text.AsSpan(start, end - start), fontSize, bold));

    static void Wrap(string text, int start, int end, int fontSize, bool bold, float maxWidth, ITextMeasurer measurer, List<TextLine> lines)
    {
        if (start == end)
        {
            lines.Add(new TextLine(start, 0, 0));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            int lastBreak = -1;   // the latest index the line may end before
            int i = lineStart;
            while (i < end)
            {
                if (i > lineStart && CanBreakBefore(text, i)) lastBreak = i;
                float width = measurer.MeasureWidth(text.AsSpan(lineStart, i + 1 - lineStart), fontSize, bold);
                if (width > maxWidth && i > lineStart) break;
                i++;
            }
            if (i >= end)
            {
                lines.Add(Line(text, lineStart, end, fontSize, bold, measurer));
                return;
            }
            int cut = lastBreak > lineStart ? lastBreak : i;
            int lineEnd = cut;
            while (lineEnd > lineStart && text[lineEnd - 1] == ' ') lineEnd--;
            lines.Add(Line(text, lineStart, lineEnd, fontSize, bold, measurer));
            lineStart = cut;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }
}
