using System.Text;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Desktop.Text;

/// <summary>
/// The faces text is drawn with: one primary face and, per character it lacks, a face the system finds for
/// that character (fontconfig). Metrics are kept in em units (1 = the font size) from the fonts' own unhinted
/// figures, so layout does not depend on the pixel size the window happens to draw at. A set without any face
/// (a system without a single font file) still measures text, with common proportions, and draws none.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    // the proportions of a common sans face, for a set without one
    const float FallbackAscent = 0.9f, FallbackDescent = 0.25f, FallbackAdvance = 0.5f;

    readonly Fontconfig? m_SystemFonts;
    readonly Dictionary<int, FontFace?> m_FaceFor = new();
    readonly Dictionary<int, float> m_Advance = new();
    readonly List<FontFace> m_OwnedFaces = new();

    /// <param name="primary">The face tried first for every character; the set owns it. Null: no font at all.</param>
    /// <param name="systemFonts">Where faces for missing characters come from; null: no per-character fallback. The set owns it.</param>
    internal FontSet(FontFace? primary, Fontconfig? systemFonts)
    {
        Primary = primary;
        m_SystemFonts = systemFonts;
        Ascent = FallbackAscent;
        Descent = FallbackDescent;
        if (primary == null) return;
        m_OwnedFaces.Add(primary);
        // a face without metrics (seen with broken files) keeps the common proportions
        if (primary.Ascent + primary.Descent > 0)
        {
            Ascent = primary.Ascent;
            Descent = primary.Descent;
        }
    }

    internal FontFace? Primary { get; }
    public string FamilyName => Primary?.FamilyName ?? "none";

    /// <summary>Distance from the baseline up to the top of the tallest glyphs, in em.</summary>
    public float Ascent { get; }
    /// <summary>Distance from the baseline down to the bottom of the lowest glyphs, in em.</summary>
    public float Descent { get; }

    /// <summary>The face that draws a character: the primary one when it has the glyph, else the system's match, else the primary (its missing-glyph box).</summary>
    internal FontFace? FaceFor(int codepoint)
    {
        if (m_FaceFor.TryGetValue(codepoint, out var face)) return face;
        face = Primary;
        if (Primary != null && !Primary.Draws(codepoint) && m_SystemFonts?.MatchCharacter(codepoint, Primary.FamilyName) is { } match)
        {
            var owned = m_OwnedFaces.Find(f => f.Index == match.Index && string.Equals(f.Path, match.Path, StringComparison.Ordinal));
            if (owned == null && FontFace.Open(match.Path, match.Index) is { } opened)
            {
                if (opened.Draws(codepoint)) m_OwnedFaces.Add(owned = opened);
                else opened.Dispose();
            }
            if (owned != null && owned.Draws(codepoint)) face = owned;
        }
        m_FaceFor[codepoint] = face;
        return face;
    }

    /// <summary>Horizontal advance of a character in em. Control characters take no room.</summary>
    public float Advance(int codepoint)
    {
        if (m_Advance.TryGetValue(codepoint, out var advance)) return advance;
        if (codepoint < 0x20 || codepoint == 0x7F) advance = 0;
        else if (FaceFor(codepoint) is { } face) advance = face.Advance(face.GlyphIndex(codepoint));
        else advance = FallbackAdvance;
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
    public bool CanDraw(int codepoint) => FaceFor(codepoint)?.Draws(codepoint) == true;

    public void Dispose()
    {
        foreach (var f in m_OwnedFaces) f.Dispose();
        m_OwnedFaces.Clear();
        m_FaceFor.Clear();
        m_SystemFonts?.Dispose();
    }
}
