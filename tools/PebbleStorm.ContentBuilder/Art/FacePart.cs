using SkiaSharp;

namespace PebbleStorm.ContentBuilder.Art;

/// <summary>
/// A moving part of a brick's face: its own sprite and its own child node, so the face loops animate it.
/// <see cref="X"/>, <see cref="Y"/> place its centre in the parent's units (y up, brick centre at 0, 0);
/// <see cref="Parent"/> names another part it hangs under (null: the brick itself). A part without a
/// drawing is an empty node that only groups others.
/// </summary>
public sealed record FacePart(string Node, int Width, int Height, float X, float Y, Action<SKCanvas>? Draw, string? Parent = null);
