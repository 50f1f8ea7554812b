namespace PebbleStorm.Engine.Rendering;

/// <summary>
/// Names of the default UI shader and its two switches. A switch is on when the material enables its
/// keyword or sets its float property to 1; the window feeds both into the same shader uniform.
/// </summary>
public static class UIShader
{
    public const string Name = "Custom/UI/Default";
    public const string GrayProperty = "_IsGray";
    public const string GrayKeyword = "IS_GRAY";
    public const string Clip2DProperty = "_Use2DClip";
    public const string Clip2DKeyword = "USE_2D_CLIP";
}
