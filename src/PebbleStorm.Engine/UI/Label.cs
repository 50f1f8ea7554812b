using System.Globalization;
using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Rendering;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// Text drawn in the node's rectangle with the system font (Latin and CJK). Line breaks in
/// <see cref="Text"/> start new lines; with <see cref="Wrap"/> long lines break at the rectangle's width
/// (<see cref="TextLayout"/>). The first line is the font's line height high and every further line adds
/// <see cref="FontSize"/> × <see cref="LineSpacing"/>. Sizes come from the scene's text measurer.
/// Text that changes all the time (a counting score, a clock) is written with <see cref="SetText"/> into the
/// label's own characters, which allocates nothing once they have room.
/// </summary>
public class Label : Graphic
{
    readonly TextLayout m_Wrapped = new();
    readonly TextLayout m_Unwrapped = new();
    // the layouts are keyed on a count of text changes rather than on the text, which SetText keeps in no string
    (int Change, int FontSize, bool Bold, bool Wrap, float Width, float Spacing, ITextMeasurer? Measurer) m_LinesKey = (-1, 0, false, false, 0, 0, null);
    (int Change, int FontSize, bool Bold, ITextMeasurer? Measurer) m_WidthKey = (-1, 0, false, null);
    float m_UnwrappedWidth;
    // the characters shown: a string's or the label's own buffer's; the string of the buffer's is made when asked for
    ReadOnlyMemory<char> m_Chars = ReadOnlyMemory<char>.Empty;
    string? m_Text = "";
    char[]? m_Buffer;
    int m_Change;

    public string Text
    {
        get => m_Text ??= new string(m_Chars.Span);
        set
        {
            value ??= "";
            if (value == m_Text) return;
            m_Text = value;
            m_Chars = value.AsMemory();
            m_Change++;
        }
    }

    /// <summary>The characters shown, as the draw list takes them: no string is made for them.</summary>
    public ReadOnlyMemory<char> Chars => m_Chars;

    /// <summary>Shows a copy of <paramref name="chars"/>, kept in the label's own buffer; the same characters again change nothing.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(m_Chars.Span)) return;
        if (m_Buffer == null || m_Buffer.Length < chars.Length) m_Buffer = new char[Math.Max(16, chars.Length * 2)];
        chars.CopyTo(m_Buffer);
        m_Chars = new ReadOnlyMemory<char>(m_Buffer, 0, chars.Length);
        m_Text = null;
        m_Change++;
    }

    /// <summary>Shows <paramref name="value"/> in plain digits through <see cref="SetText"/>.</summary>
    public void SetNumber(long value) => SetText([], value, []);

    /// <summary>
    /// Shows <paramref name="before"/>, <paramref name="number"/> in plain digits, then <paramref name="after"/>,
    /// through <see cref="SetText"/>: a caption such as "Lv3" changes without making a string.
    /// </summary>
    public void SetText(ReadOnlySpan<char> before, long number, ReadOnlySpan<char> after)
    {
        const int Digits = 20;
        int most = before.Length + Digits + after.Length;
        Span<char> text = most <= 256 ? stackalloc char[most] : new char[most];
        before.CopyTo(text);
        number.TryFormat(text[before.Length..], out int digits, default, CultureInfo.InvariantCulture);
        after.CopyTo(text[(before.Length + digits)..]);
        SetText(text[..(before.Length + digits + after.Length)]);
    }

    public int FontSize { get; set; } = 32;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }
    /// <summary>Advance from one line to the next as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;
    /// <summary>An outline drawn around the glyphs (transparent: none).</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
    /// <summary>A drop shadow under the glyphs (transparent: none).</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    public Label() => RaycastTarget = false;

    ITextMeasurer Measurer => Scene.TextMeasurer;

    /// <summary>The lines as drawn in the current rectangle. The list is reused; read it before the text changes.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            float width = Wrap ? Rect.Width : 0;
            var key = (m_Change, FontSize, Bold, Wrap, width, LineSpacing, Measurer);
            if (!m_LinesKey.Equals(key))
            {
                m_Wrapped.Layout(m_Chars.Span, Measurer, FontSize, Bold, width);
                m_LinesKey = key;
            }
            return m_Wrapped.Lines;
        }
    }

    /// <summary>Height of <paramref name="lineCount"/> lines.</summary>
    public float HeightOfLines(int lineCount) =>
        lineCount <= 0 ? 0 : Measurer.LineHeight(FontSize) + (lineCount - 1) * FontSize * LineSpacing;

    /// <summary>Width of the widest line without wrapping: the width the text would like.</summary>
    public float PreferredWidth
    {
        get
        {
            var key = (m_Change, FontSize, Bold, Measurer);
            if (!m_WidthKey.Equals(key))
            {
                m_Unwrapped.Layout(m_Chars.Span, Measurer, FontSize, Bold, float.PositiveInfinity);
                m_UnwrappedWidth = m_Unwrapped.Width;
                m_WidthKey = key;
            }
            return m_UnwrappedWidth;
        }
    }

    /// <summary>Height of the text as wrapped at the current rectangle's width.</summary>
    public float PreferredHeight => HeightOfLines(Lines.Count);

    /// <summary>
    /// Where a line starts, in the node's local space: x of its left end and y of its top, given the alignment.
    /// </summary>
    public Vector2 LineOrigin(int lineIndex)
    {
        var lines = Lines;
        var (min, size) = Rect.LocalRect;
        int row = (int)Alignment / 3, column = (int)Alignment % 3;
        float blockHeight = HeightOfLines(lines.Count);
        float top = row switch
        {
            0 => min.Y + size.Y,
            1 => min.Y + (size.Y + blockHeight) * 0.5f,
            _ => min.Y + blockHeight,
        };
        float lineWidth = lineIndex >= 0 && lineIndex < lines.Count ? lines[lineIndex].Width : 0;
        float left = column switch
        {
            0 => min.X,
            1 => min.X + (size.X - lineWidth) * 0.5f,
            _ => min.X + size.X - lineWidth,
        };
        return new Vector2(left, top - lineIndex * FontSize * LineSpacing);
    }
}
