using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.UI;
using Color = PebbleStorm.Engine.Graphics.Color;

namespace PebbleStorm.Engine.Rendering;

/// <summary>
/// What an <see cref="IQuadEmitter"/> draws with: points in its node's own units (y up, the node's
/// rectangle is <see cref="LocalRectMin"/> + <see cref="LocalRectSize"/>), colours multiplied by the
/// graphic's tint and the inherited group opacity, clipped like every other graphic at that place.
/// </summary>
public sealed class DrawContext
{
    readonly DrawListBuilder m_Builder;

    internal DrawContext(DrawListBuilder builder) => m_Builder = builder;

    public Graphic Graphic { get; internal set; } = null!;
    /// <summary>From the node's own units to screen pixels.</summary>
    public Matrix4x4 LocalToScreen { get; internal set; }
    /// <summary>The opacity inherited from the canvas groups above (the graphic's own alpha not included).</summary>
    public float GroupAlpha { get; internal set; }
    public Vector2 LocalRectMin { get; internal set; }
    public Vector2 LocalRectSize { get; internal set; }

    /// <summary>A quad of four local corners with their texture coordinates (origin top-left of the texture).</summary>
    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Texture? texture, Color color)
    {
        m_Builder.EmitFromContext(p0, p1, p2, p3, uv0, uv1, uv2, uv3, texture, color);
    }

    /// <summary>A sprite (or a flat square without one) of the given size centred on a local point and
    /// turned counter-clockwise by <paramref name="rotationDegrees"/>.</summary>
    public void AddSprite(Vector2 center, Vector2 size, float rotationDegrees, Sprite? sprite, Color color)
    {
        float rad = rotationDegrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        var hx = new Vector2(c, s) * (size.X * 0.5f);
        var hy = new Vector2(-s, c) * (size.Y * 0.5f);
        DrawListBuilder.SpriteUv(sprite, out var uvLo, out var uvHi);
        m_Builder.EmitFromContext(
            center - hx - hy, center - hx + hy, center + hx + hy, center + hx - hy,
            uvLo, new Vector2(uvLo.X, uvHi.Y), uvHi, new Vector2(uvHi.X, uvLo.Y),
            sprite?.Texture, color);
    }
}
