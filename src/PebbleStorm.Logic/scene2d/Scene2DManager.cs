using System.Collections;
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Resources;

namespace PebbleStorm.Logic.Scene2d;

/// <summary>
/// Keeps the loaded 2D scenes by path. A scene is a template of the resource folder "Scene": the path
/// "Demo/BrickParade" is the template BrickParade of the archive "Scene/Demo", whose root carries a
/// <see cref="Scene2D"/>. The game itself loads none; the boot only sets the manager up.
/// </summary>
public sealed class Scene2DManager : SceneSingleton<Scene2DManager>, ITPSManager
{
    public const string SceneFolder = "Scene";

    readonly Dictionary<string, Scene2D> m_SceneDict = new(StringComparer.Ordinal);

    /// <summary>Nothing to prepare; the task keeps the boot's one-frame step.</summary>
    public IEnumerator Initialize()
    {
        yield return null;
    }

    /// <summary>
    /// Builds the scene at the top of the node tree, enters it and keeps it under its path (a scene kept
    /// under the same path before is forgotten, not unloaded). Null when the template cannot be loaded or
    /// has no scene component (that instance is removed again).
    /// </summary>
    public Scene2D? Load(string scenePath)
    {
        var node = ResourceManager.Of(Scene).LoadPrefab(SceneFolder, scenePath, null);
        if (node == null) return null;
        var scene = node.GetComponent<Scene2D>();
        if (scene == null)
        {
            Scene.Log.Error(string.Format("Scene2DManager.Load: the template \"{0}/{1}\" has no Scene2D component on its root.", SceneFolder, scenePath));
            node.Destroy();
            return null;
        }
        scene.Enter();
        m_SceneDict[scenePath] = scene;
        return scene;
    }

    /// <summary>Exits and destroys the scene kept under the path, if there is one.</summary>
    public void Unload(string scenePath)
    {
        if (!m_SceneDict.Remove(scenePath, out var scene)) return;
        scene.Exit();
        scene.Node.Destroy();
    }

    /// <summary>The scene kept under the path, or null.</summary>
    public Scene2D? GetScene(string scenePath) => m_SceneDict.GetValueOrDefault(scenePath);
}
