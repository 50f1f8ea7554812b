namespace PebbleStorm.Engine.UI;

/// <summary>The direction a filled image grows in; the origin is left / bottom / top (12 o'clock, clockwise) by <see cref="Image.FillOrigin"/> 0.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}
