using System.Text;
using PebbleStorm.Engine.UI;
using SkiaSharp;

namespace PebbleStorm.Desktop.Text;

/// <summary>
/// The typefaces text is drawn with: one primary face and, per character it lacks, a face the system finds
/// for that character (fontconfig on Linux, the platform's font manager elsewhere). Metrics are kept in em
/// units (1 = the font size) from unhinted, linear outlines, so layout does not depend on the pixel size the
/// window happens to draw at.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    // advances are read at this size and divided down; big enough that rounding inside Skia is negligible
    const float MeasureSize = 256f;

    readonly SKFontManager? m_SystemFonts;
    readonly Dictionary<int, SKTypeface> m_FaceFor = new();
    readonly Dictionary<int, float> m_Advance = new();
    readonly Dictionary<SKTypeface, SKFont> m_MeasureFonts = new(ReferenceEqualityComparer.Instance);
    readonly List<SKTypeface> m_OwnedFaces = new();

    /// <param name="primary">The face tried first for every character; the set owns it.</param>
    /// <param name="systemFonts">Where faces for missing characters come from; null: no per-character fallback.</param>
    public FontSet(SKTypeface primary, SKFontManager? systemFonts)
    {
        Primary = primary;
        m_SystemFonts = systemFonts;
        m_OwnedFaces.Add(primary);
        var font = MeasureFont(primary);
        font.GetFontMetrics(out var metrics);
        Ascent = -metrics.Ascent / MeasureSize;
        Descent = metrics.Descent / MeasureSize;
        if (Ascent + Descent <= 0)
        {
            // a face without metrics (seen with broken files): fall back to common proportions
            Ascent = 0.9f;
            Descent = 0.25f;
        }
    }

    public SKTypeface Primary { get; }
    public string FamilyName => Primary.FamilyName;

    /// <summary>Distance from the baseline up to the top of the tallest glyphs, in em.</summary>
    public float Ascent { get; }
    /// <summary>Distance from the baseline down to the bottom of the lowest glyphs, in em.</summary>
    public float Descent { get; }

    /// <summary>The face that draws a character: the primary one when it has the glyph, else the system's match, else the primary (its missing-glyph box).</summary>
    public SKTypeface FaceFor(int codepoint)
    {
        if (m_FaceFor.TryGetValue(codepoint, out var face)) return face;
        face = Primary;
        if (!MeasureFont(Primary).ContainsGlyph(codepoint) && m_SystemFonts != null)
        {
            var match = m_SystemFonts.MatchCharacter(Primary.FamilyName, SKFontStyle.Normal, null, codepoint);
            if (match != null)
            {
                face = Same(match) ?? match;
                if (face == match) m_OwnedFaces.Add(match);
                else match.Dispose();
            }
        }
        m_FaceFor[codepoint] = face;
        return face;
    }

    SKTypeface? Same(SKTypeface candidate)
    {
        foreach (var f in m_OwnedFaces)
            if (f.FamilyName == candidate.FamilyName && f.FontStyle.Weight == candidate.FontStyle.Weight
                && f.FontStyle.Slant == candidate.FontStyle.Slant) return f;
        return null;
    }

    /// <summary>Horizontal advance of a character in em. Control characters take no room.</summary>
    public float Advance(int codepoint)
    {
        if (m_Advance.TryGetValue(codepoint, out var advance)) return advance;
        if (codepoint < 0x20 || codepoint == 0x7F) advance = 0;
        else
        {
            var font = MeasureFont(FaceFor(codepoint));
            Span<ushort> glyph = stackalloc ushort[] { font.GetGlyph(codepoint) };
            Span<float> width = stackalloc float[1];
            font.GetGlyphWidths(glyph, width, Span<SKRect>.Empty, null);
            advance = width[0] / MeasureSize;
        }
        m_Advance[codepoint] = advance;
        return advance;
    }

    /// <summary>Width of one line of text in units of the given font size.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, int fontSize, bool bold)
    {
        float em = 0;
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out var rune, out int used);
            em += Advance(rune.Value);
            text = text[used..];
        }
        return em * fontSize;
    }

    /// <summary>Ascent plus descent at the given font size.</summary>
    public float LineHeight(int fontSize) => (Ascent + Descent) * fontSize;

    /// <summary>Whether the faces reachable from this set can draw the character (not just a missing-glyph box).</summary>
    public bool CanDraw(int codepoint) => MeasureFont(FaceFor(codepoint)).ContainsGlyph(codepoint);

    SKFont MeasureFont(SKTypeface face)
    {
        if (!m_MeasureFonts.TryGetValue(face, out var font))
        {
            font = new SKFont(face, MeasureSize) { LinearMetrics = true, Subpixel = true, Hinting = SKFontHinting.None };
            m_MeasureFonts[face] = font;
        }
        return font;
    }

    public void Dispose()
    {
        foreach (var f in m_MeasureFonts.Values) f.Dispose();
        m_MeasureFonts.Clear();
        foreach (var f in m_OwnedFaces) f.Dispose();
        m_OwnedFaces.Clear();
        m_FaceFor.Clear();
    }
}
