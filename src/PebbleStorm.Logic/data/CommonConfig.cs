using System.Globalization;

namespace PebbleStorm.Logic.Data;

/// <summary>Reads the settings of the Common table.</summary>
public static class CommonConfig
{
    /// <summary>The most units of one item that the player may hold.</summary>
    public const int ItemMaxNumId = 7;
    /// <summary>The ceiling for gold picked up in a game.</summary>
    public const int GoldMaxId = 8;
    /// <summary>The ceiling for time picked up in a game.</summary>
    public const int TimeMaxId = 9;

    public static string? GetString(int id) => Common.GetTemplate(id)?.arg;

    /// <summary>The setting as a decimal integer (sign and surrounding blanks allowed); 0 when it is not one.</summary>
    public static int GetInt(int id) =>
        int.TryParse(GetString(id)?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : 0;
}
