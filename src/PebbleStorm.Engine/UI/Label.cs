using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Rendering;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// Text drawn in the node's rectangle with the system font (Latin and CJK). Line breaks in
/// <see cref="Text"/> start new lines; with <see cref="Wrap"/> long lines break at the rectangle's width
/// (<see cref="TextLayout"/>). The first line is the font's line height high and every further line adds
/// <see cref="FontSize"/> × <see cref="LineSpacing"/>. Sizes come from the scene's text measurer.
/// </summary>
public class Label : Graphic
{
    readonly TextLayout m_Wrapped = new();
    readonly TextLayout m_Unwrapped = new();
    (string Text, int FontSize, bool Bold, bool Wrap, float Width, float Spacing, ITextMeasurer? Measurer) m_LinesKey;
    (string Text, int FontSize, bool Bold, ITextMeasurer? Measurer) m_WidthKey;
    float m_UnwrappedWidth;

    public string Text { get; set; } = "";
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
            var key = (Text, FontSize, Bold, Wrap, width, LineSpacing, Measurer);
            if (!m_LinesKey.Equals(key))
            {
                m_Wrapped.Layout(Text, Measurer, FontSize, Bold, width);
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
            var key = (Text, FontSize, Bold, Measurer);
            if (!m_WidthKey.Equals(key))
            {
                m_Unwrapped.Layout(Text, Measurer, FontSize, Bold, float.PositiveInfinity);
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
