using PebbleStorm.Engine.Graphics;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// Text drawn in the node's rectangle with the system font (Latin and CJK). Line breaks in
/// <see cref="Text"/> start new lines; with <see cref="Wrap"/> long lines break at the rectangle's width.
/// </summary>
public class Label : Graphic
{
    public string Text { get; set; } = "";
    public int FontSize { get; set; } = 32;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;
    /// <summary>An outline drawn around the glyphs (transparent: none).</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
    /// <summary>A drop shadow under the glyphs (transparent: none).</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    public Label() => RaycastTarget = false;
}
