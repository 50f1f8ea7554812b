using System.Globalization;

namespace PebbleStorm.Engine.Rendering;

/// <summary>
/// The sorting layers of world sprites, bottom first: "Default", then "Layer1", "Layer2", … (a 2D scene
/// puts its n-th drawing layer on "Layer{n}"). Any other name sorts with "Default".
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";
    const string Prefix = "Layer";

    /// <summary>The layer's place from the bottom: 0 for "Default" and unknown names, n for "Layer{n}".</summary>
    public static int IndexOf(string? name)
    {
        if (name == null || !name.StartsWith(Prefix, StringComparison.Ordinal)) return 0;
        var digits = name.AsSpan(Prefix.Length);
        // "Layer01" is not "Layer1": only the plain number names a layer
        if (digits.Length == 0 || digits[0] == '0') return 0;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }
}
