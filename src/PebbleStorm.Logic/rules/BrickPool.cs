using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Rules;

/// <summary>
/// One pool of bricks per brick type. Bricks are made from their templates only when a pool runs dry, so a
/// game makes at most as many of each type as were ever in use at once; released bricks wait, inactive,
/// under the parking node (<see cref="BrickPoolRoot"/>).
/// </summary>
public static class BrickPool
{
    static readonly List<BrickObject.Type> m_DefaultList = new()
    {
        BrickObject.Type.BrickBlue, BrickObject.Type.BrickGreen, BrickObject.Type.BrickRed, BrickObject.Type.BrickYellow,
    };

    /// <summary>The pools of one scene (they hold that scene's nodes) and where its bricks come from.</summary>
    sealed class Pools
    {
        public readonly Dictionary<BrickObject.Type, ObjectPool<BrickObject>> ByType = new();
        public IBrickAssets Assets = new ArchiveBrickAssets();

        Pools(Scene scene)
        {
            foreach (var type in Enum.GetValues<BrickObject.Type>())
                ByType[type] = new ObjectPool<BrickObject>(ActionOnGet, ActionOnRelease, () => CreateBrick(scene, Assets, type));
        }

        // every brick taken or given back asks for its scene's pools: the lambda that makes them captures the
        // scene, so it is built only in the one call that finds none yet
        public static Pools Of(Scene scene) => scene.Services.Find<Pools>() ?? Make(scene);

        static Pools Make(Scene scene) => scene.Services.Get(scene, static s => new Pools(s));
    }

    /// <summary>Where the current scene's new bricks and their effects come from: the game's archives unless a run sets its own.</summary>
    public static IBrickAssets Assets
    {
        get => Pools.Of(Scene.Current).Assets;
        set => Pools.Of(Scene.Current).Assets = value;
    }

    /// <summary>The pool of one type (for counts).</summary>
    public static ObjectPool<BrickObject> GetPool(BrickObject.Type type) => Pools.Of(Scene.Current).ByType[type];

    /// <summary>A brick of <paramref name="type"/>, made new when its pool is empty.</summary>
    public static BrickObject Get(BrickObject.Type type) => GetPool(type).Get();

    /// <summary>A blue, green or red brick, equally likely (yellow is never drawn).</summary>
    public static BrickObject GetRandom() => Get(m_DefaultList[Scene.Current.Random.Range(0, 3)]);

    /// <summary>Gives a brick back: its tweens stop, its scale is reset, it is parked and made inactive.</summary>
    public static void Release(BrickObject toRelease)
    {
        var node = toRelease.Node;
        node.KillTweens();
        node.LocalScale = Vector3.One;
        node.Position = Vector3.Zero;
        node.SetParent(BrickPoolRoot.Of(node.Scene).Node);
        Pools.Of(node.Scene).ByType[toRelease.BrickType].Release(toRelease);
    }

    /// <summary>
    /// Makes bricks of <paramref name="type"/> ahead of play until its pool has made <paramref name="count"/>,
    /// each one ready as if it had been used once, and parks them. Taking them during play then makes no
    /// brick, loads no template and allocates nothing. Bricks made earlier count, so a second call costs nothing.
    /// At most <paramref name="most"/> bricks are made in one call; true when the pool has made them all.
    /// </summary>
    public static bool Prefill(BrickObject.Type type, int count, int most = int.MaxValue)
    {
        var pool = GetPool(type);
        if (pool.countAll >= count) return true;
        int goal = (int)Math.Min(count, (long)pool.countAll + most);
        var made = new List<BrickObject>(goal - pool.countAll + pool.countInactive);
        // the idle bricks are taken too, so that the new ones are made rather than the idle ones handed out
        while (pool.countAll < goal || pool.countInactive > 0)
        {
            bool isNew = pool.countInactive == 0;
            var brick = pool.Get();
            if (isNew) brick.Prepare();
            else brick.StopAction();
            brick.Scene.Tweens.DropEnded();
            made.Add(brick);
        }
        // given back in reverse, so the bricks that were idle before are taken first again, as they were
        for (int i = made.Count - 1; i >= 0; i--) Release(made[i]);
        return pool.countAll >= count;
    }

    public static void Release(List<BrickObject> brickObjects)
    {
        foreach (var b in brickObjects) Release(b);
    }

    static void ActionOnGet(BrickObject brick)
    {
        brick.Node.SetActive(true);
        brick.Enabled = true;
        // A grown brick that was cleared before it had grown to full size never got its face back;
        // whoever takes a brick gets one that may animate.
        brick.enableAction = true;
        brick.ResetAction();
    }

    static void ActionOnRelease(BrickObject brick) => brick.Node.SetActive(false);

    /// <summary>Makes a brick from the template "Bricks/{type}" of the folder "UI".</summary>
    static BrickObject CreateBrick(Scene scene, IBrickAssets assets, BrickObject.Type type)
    {
        var name = type.ToString();
        var node = assets.LoadBrick(scene, name);
        if (node == null)
        {
            // The brick still plays its part in the rules; it is only not drawn.
            scene.Log.Error($"BrickPool: the brick template Bricks/{name} is missing; the brick has no picture.");
            node = new Node(name, scene);
        }
        var brick = node.AddComponent<BrickObject>();
        brick.BrickType = type;
        return brick;
    }
}
