using PebbleStorm.Engine.Graphics;

namespace PebbleStorm.Logic.Resources;

/// <summary>The UI shader and its switches: "_IsGray" / "IS_GRAY" greys a graphic, "_Use2DClip" / "USE_2D_CLIP" clips it to its mask.</summary>
public static class ShaderConst
{
    public const string NAME_CUSTOM_UI_DEFAULT = "Custom/UI/Default";

    // materials name their properties directly, so a property's id is its name
    public static readonly string PID_UI_GRAY = "_IsGray";
    public static readonly string PID_CUSTOM_USE_2D_CLIP = "_Use2DClip";

    public const string KEYWORD_CUSTOM_UI_GRAY = "IS_GRAY";
    public const string KEYWORD_CUSTOM_USE_2D_CLIP = "USE_2D_CLIP";
    public const string KW_UI_GRAY = "IS_GRAY";

    /// <summary>The default UI shader, loaded on every call (its archive stays open, so this is cheap).</summary>
    public static Shader? CUSTOM_UI_DEFAULT => ShaderLoader.LoadUI(NAME_CUSTOM_UI_DEFAULT);

    public static Shader? FromCachedOrLoad(string name) => ShaderLoader.LoadUI(name);
}
