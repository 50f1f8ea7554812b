using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Rules;

/// <summary>The current scene's pieces for reuse. A released piece gives its bricks back and stops drawing behind its siblings.</summary>
public static class BrickStructPool
{
    static ObjectPool<BrickStruct> Pool => Scene.Current.Services.Get(() => new ObjectPool<BrickStruct>(null, OnRelease, null));

    static void OnRelease(BrickStruct brickStruct)
    {
        brickStruct.AddToFirstChild = false;
        brickStruct.ReleaseBricks();
    }

    public static BrickStruct Get() => Pool.Get();

    public static void Release(BrickStruct brickStruct) => Pool.Release(brickStruct);
}
