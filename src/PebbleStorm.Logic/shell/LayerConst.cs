namespace PebbleStorm.Logic.Shell;

/// <summary>The object layers the game puts nodes on, by name and index.</summary>
public static class LayerConst
{
    public const string UILayerName = "UI";
    public const string SceneLayerName = "Scene";

    static readonly string[] s_LayerNames = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", UILayerName, "", "", SceneLayerName];

    /// <summary>The layer of UI nodes.</summary>
    public static readonly int UILayer = NameToLayer(UILayerName);

    /// <summary>The layer of the nodes of 2D scenes.</summary>
    public static readonly int SceneLayer = NameToLayer(SceneLayerName);

    /// <summary>The index of the object layer named <paramref name="name"/>; −1 when there is none.</summary>
    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(s_LayerNames, name);
}
