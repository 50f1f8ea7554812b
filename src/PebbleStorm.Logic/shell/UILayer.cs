namespace PebbleStorm.Logic.Shell;

/// <summary>The UI layers, bottom to top; the value is the layer's sorting order.</summary>
public enum UILayer
{
    Default = 1000,
    Panel = 2000,
    Hud = 3000,
    Guide = 4000,
    Float = 5000,
    Effect = 6000,
}
