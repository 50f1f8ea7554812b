namespace PebbleStorm.Engine.UI;

/// <summary>Which button made a pointer event; touches and the mouse's main button are <see cref="Left"/>.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
