using SkiaSharp;

namespace PebbleStorm.ContentBuilder.Art;

/// <summary>
/// How one brick colour looks: its type name suffix ("Blue" for BrickBlue), its base colour, the face
/// features that never move (drawn into the body) and the moving parts.
/// </summary>
public sealed record BrickLook(string Name, SKColor Color, Action<SKCanvas>? StaticFace, IReadOnlyList<FacePart> Parts)
{
    public string TypeName => "Brick" + Name;
    public string GhostTypeName => "BrickMirror" + Name;
}
