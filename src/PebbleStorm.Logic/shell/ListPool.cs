namespace PebbleStorm.Logic.Shell;

/// <summary>A run-wide pool of lists; a released list is emptied and comes back from the next Get.</summary>
public static class ListPool<T>
{
    static readonly ObjectPool<List<T>> s_ListPool = new(null, l => l.Clear());

    public static List<T> Get() => s_ListPool.Get();

    public static void Release(List<T> toRelease) => s_ListPool.Release(toRelease);
}
