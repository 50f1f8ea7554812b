using System.Numerics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Physics;

/// <summary>
/// A rectangle in the node's own units: its centre at <see cref="Offset"/>, its full size <see cref="Size"/>.
/// It holds the shape (2D scenes frame their view with it); nothing collides or raises events yet.
/// </summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public bool IsTrigger { get; set; }
    public bool UsedByEffector { get; set; }
    public bool UsedByComposite { get; set; }
    public bool AutoTiling { get; set; }

    /// <summary>Whether a point in the node's own units lies inside the rectangle (edges included).</summary>
    public bool ContainsLocal(Vector2 point)
    {
        var half = Size * 0.5f;
        var d = point - Offset;
        return MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y;
    }
}
