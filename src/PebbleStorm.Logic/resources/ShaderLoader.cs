using PebbleStorm.Engine.Graphics;

namespace PebbleStorm.Logic.Resources;

/// <summary>Shaders by full name from the archives "Shaders/{folder}".</summary>
public static class ShaderLoader
{
    /// <summary>The shader named <paramref name="shaderName"/> (such as "Custom/UI/Default") in "Shaders/{folderName}"; the archive stays open.</summary>
    public static Shader? Load(string folderName, string shaderName) =>
        ResourceManager.Instance.LoadResource<Shader>(string.Format("Shaders/{0}", folderName), shaderName);

    public static Shader? LoadUI(string shaderName) => Load("UI", shaderName);
}
