using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Resources;

namespace PebbleStorm.Logic.Shell;

/// <summary>Loads UI object templates other than panels (bricks, effects) from the archives "UI/{folder}".</summary>
public static class UIPrefabHelper
{
    /// <summary>A new instance of the template <paramref name="prefabName"/> of the archive "UI/<paramref name="folderName"/>", under <paramref name="parent"/>; null when it cannot be loaded.</summary>
    public static Node? Load(string folderName, string prefabName, Node? parent) =>
        ResourceManager.Instance.LoadPrefab("UI", string.Format("{0}/{1}", folderName, prefabName), parent);

    /// <summary>A template of "UI/Effects" with a new <typeparamref name="T"/> added to it; null when it cannot be loaded.</summary>
    public static T? LoadEffect<T>(string prefabName, Node? parent) where T : Component, new() =>
        Load("Effects", prefabName, parent)?.AddComponent<T>();
}
