namespace PebbleStorm.Engine.Graphics;

/// <summary>
/// One sprite of an <see cref="AtlasDescription"/>: its rectangle in texture pixels counted from the
/// texture's top-left corner, the border a sliced image keeps unstretched (left, bottom, right, top, in
/// pixels; all zero for a sprite that is never sliced) and the pivot as a fraction of the sprite's size
/// from its lower-left corner.
/// </summary>
public sealed record AtlasSprite(string Name, int X, int Y, int W, int H, float[] Border, float[] Pivot);
