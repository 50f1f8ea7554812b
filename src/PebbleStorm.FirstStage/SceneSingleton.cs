using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.FirstStage;

/// <summary>
/// Base of the long-lived managers: the first access to <see cref="Instance"/> makes a scene object named
/// after the manager class carrying the one <typeparamref name="T"/>, which then lives for the run.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>, new()
{
    static T? instance;

    /// <summary>The manager of the current scene, created on first use; never null.</summary>
    public static T Instance
    {
        get
        {
            // a manager of an earlier scene (tests make a fresh scene per case) or a destroyed one is replaced
            if (instance != null && !instance.IsDestroyed && !instance.Node.IsDestroyed && Scene.HasCurrent && instance.Node.Scene == Scene.Current)
                return instance;
            var node = new Node(typeof(T).Name);
            instance = node.GetComponent<T>() ?? node.AddComponent<T>();
            return instance;
        }
    }

    /// <summary>Whether the current scene already has the manager (asking does not create it).</summary>
    public static bool HasInstance =>
        instance != null && !instance.IsDestroyed && !instance.Node.IsDestroyed && Scene.HasCurrent && instance.Node.Scene == Scene.Current;
}
