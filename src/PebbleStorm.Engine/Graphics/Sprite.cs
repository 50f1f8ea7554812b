using System.Numerics;

namespace PebbleStorm.Engine.Graphics;

/// <summary>
/// A named region of a texture. <see cref="Rect"/> is in texture pixels (x, y from the top-left, width, height);
/// <see cref="Border"/> (left, bottom, right, top, in pixels) is what a sliced image keeps unstretched.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, PixelRect rect, Vector4 border = default, Vector2? pivot = null)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Border = border;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }
    public Texture Texture { get; }
    public PixelRect Rect { get; }
    public Vector4 Border { get; }
    public Vector2 Pivot { get; }
    public Vector2 Size => new(Rect.Width, Rect.Height);
}
