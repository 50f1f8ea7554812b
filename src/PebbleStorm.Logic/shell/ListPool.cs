using PebbleStorm.Engine.SceneGraph;
namespace PebbleStorm.Logic.Shell;

/// <summary>The current scene's pool of lists; a released list is emptied and comes back from the next Get.</summary>
public static class ListPool<T>
{
    static ObjectPool<List<T>> Pool => Scene.Current.Services.Get(() => new ObjectPool<List<T>>(null, l => l.Clear()));

    public static List<T> Get() => Pool.Get();

    public static void Release(List<T> toRelease) => Pool.Release(toRelease);
}
