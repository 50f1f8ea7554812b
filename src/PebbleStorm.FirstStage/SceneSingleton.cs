using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.FirstStage;

/// <summary>
/// Base of the long-lived managers: the first access to <see cref="Instance"/> makes a scene object named
/// after the manager class carrying the one <typeparamref name="T"/>, which then lives for the run. The
/// manager is kept in its scene's <see cref="Scene.Services"/>, so each scene has its own.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>, new()
{
    /// <summary>The manager of the current scene, created on first use; never null.</summary>
    public static T Instance => Of(Scene.Current);

    /// <summary>Whether the current scene already has the manager (asking does not create it).</summary>
    public static bool HasInstance => Scene.HasCurrent && Live(Scene.Current) != null;

    /// <summary>The manager of <paramref name="scene"/>, created on first use; a destroyed one is replaced.</summary>
    public static T Of(Scene scene)
    {
        if (Live(scene) is { } live) return live;
        var made = new Node(typeof(T).Name, scene).AddComponent<T>();
        scene.Services.Set(made);
        return made;
    }

    static T? Live(Scene scene)
    {
        var held = scene.Services.Find<T>();
        return held != null && !held.IsDestroyed && !held.Node.IsDestroyed ? held : null;
    }
}
