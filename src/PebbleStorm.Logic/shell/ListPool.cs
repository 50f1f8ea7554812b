namespace PebbleStorm.Logic.Shell;

/// <summary>Reusable lists for the whole run: a list comes back from <see cref="Get"/> empty.</summary>
public static class ListPool<T>
{
    static readonly ObjectPool<List<T>> s_ListPool = new(null, l => l.Clear());

    public static List<T> Get() => s_ListPool.Get();

    public static void Release(List<T> toRelease) => s_ListPool.Release(toRelease);
}
