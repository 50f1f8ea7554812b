namespace PebbleStorm.Engine.Rendering;

/// <summary>What a <see cref="DrawCommand"/> draws.</summary>
public enum DrawCommandKind
{
    /// <summary>Four corners with texture coordinates, textured or in a flat colour.</summary>
    Quad,
    /// <summary>A label's text, laid out and rasterised by the window.</summary>
    Text,
}
