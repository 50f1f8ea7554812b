namespace PebbleStorm.Engine.UI;

/// <summary>Whether a grid fills a row before the next (<see cref="Horizontal"/>) or a column before the next.</summary>
public enum GridAxis
{
    Horizontal,
    Vertical,
}
