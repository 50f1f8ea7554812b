using System.Numerics;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// What the hierarchy above a graphic of the draw order does to it, gathered on the way down:
/// <see cref="GroupAlpha"/> as <see cref="Graphic.GroupAlpha"/>, the clip as <see cref="Graphic.TryGetClipRect"/>,
/// and the <see cref="SortingOrder"/> of its sorting group.
/// </summary>
public struct UIDrawPlace
{
    public float GroupAlpha;
    public bool HasClip;
    public Vector2 ClipMin;
    public Vector2 ClipMax;
    public int SortingOrder;
}
