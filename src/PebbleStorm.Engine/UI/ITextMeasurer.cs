namespace PebbleStorm.Engine.UI;

/// <summary>
/// Text metrics for layout, wrapping and the caret, in canvas units. The window plugs in the metrics of the
/// font it draws with; without a window <see cref="HeadlessTextMeasurer"/> gives fixed, repeatable widths.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text (no line breaks in it) at a font size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, int fontSize, bool bold);

    /// <summary>Height of one line of the font at a font size (ascent plus descent).</summary>
    float LineHeight(int fontSize);
}
