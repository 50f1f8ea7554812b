using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Rules;

/// <summary>Pieces for reuse. A released piece gives its bricks back and stops drawing behind its siblings.</summary>
public static class BrickStructPool
{
    static readonly ObjectPool<BrickStruct> s_StructPool = new(null, OnRelease, null);

    static void OnRelease(BrickStruct brickStruct)
    {
        brickStruct.AddToFirstChild = false;
        brickStruct.ReleaseBricks();
    }

    public static BrickStruct Get() => s_StructPool.Get();

    public static void Release(BrickStruct brickStruct) => s_StructPool.Release(brickStruct);
}
