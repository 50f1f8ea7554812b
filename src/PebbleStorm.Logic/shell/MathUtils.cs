using System.Numerics;

namespace PebbleStorm.Logic.Shell;

public static class MathUtils
{
    /// <summary>The extent of a set of points: (largest x − smallest x, largest y − smallest y). The list must not be empty.</summary>
    public static Vector2 GetCoordRangeDelta(IReadOnlyList<Vector2> coords)
    {
        if (coords.Count == 0) throw new ArgumentException("The extent of no points is not defined.", nameof(coords));
        var min = coords[0];
        var max = coords[0];
        foreach (var c in coords)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return max - min;
    }
}
