namespace PebbleStorm.Engine.Archives;

/// <summary>
/// One sprite of an <see cref="AtlasDocument"/>: its name, its pixel rectangle in the texture
/// (x, y from the top-left, width, height), the border a sliced image keeps unstretched
/// (left, bottom, right, top) and its pivot (0..1, default the centre).
/// </summary>
public sealed record AtlasSpriteEntry(string Name, int[] Rect, float[]? Border = null, float[]? Pivot = null);
