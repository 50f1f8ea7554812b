using System.Collections;
using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Resources;
using PebbleStorm.Logic.Rules;
using PebbleStorm.Logic.Shell;
using PebbleStorm.TestKit;

namespace PebbleStorm.Logic.Tests.Battle;

/// <summary>
/// The game running headless with the battle screen open: the managers started as at boot, the records
/// prepared by the test, then <see cref="BattlePanel"/> opened. Input goes in through the pointer and keys.
/// </summary>
sealed class BattleRig : IDisposable
{
    /// <summary>Runs the managers' start tasks in order, then the test's preparation, then opens the battle.</summary>
    public sealed class Boot : Component
    {
        public Action<GlobalData>? Prepare;
        public bool Ready;

        protected override void Start() => StartCoroutine(Run());

        IEnumerator Run()
        {
            yield return AssetBundleManager.Instance.Initialize();
            yield return ResourceManager.Instance.Initialize();
            yield return UIManager.Instance.Initialize();
            yield return UILayerManager.Instance.Initialize();
            DataStorage.userAccount = "GM";
            GlobalData.Instance.Load();
            GlobalData.Instance.Init();
            yield return AudioPlayer.Instance.Initialize();
            _ = ControlManager.Instance;
            Prepare?.Invoke(GlobalData.Instance);
            UIManager.Instance.Open<BattlePanel>();
            Ready = true;
        }
    }

    public readonly GameRun Run;

    public BattleRig(Action<GlobalData>? prepare = null, int seed = 7)
    {
        Run = GameRun.Start(seed, build: scene =>
        {
            FirstScene.BuildStandardObjects(scene);
            scene.ComponentTypes.RegisterAssembly(typeof(BattlePanel).Assembly);
            scene.Find(FirstScene.MainNodeName)!.AddComponent<Boot>().Prepare = prepare;
        });
        Assert.True(Run.StepUntil(() => Run.Scene.Find("Main")!.GetComponent<Boot>()!.Ready, 30), "the battle did not open");
        Run.Step();
    }

    /// <summary>A game past its tutorial, with records as a returning player has them.</summary>
    public static BattleRig Returning(Action<GlobalData>? prepare = null, int seed = 7) =>
        new(g => { g.RoleData.haveGuide = true; prepare?.Invoke(g); }, seed);

    public Scene Scene => Run.Scene;
    public BattlePanel Panel => UIManager.Instance.Get<BattlePanel>()
        ?? throw new InvalidOperationException("no battle panel is open; the log:\n" + string.Join("\n", Run.Log.Select(l => $"{l.Type}: {l.Text}")));
    public BattleManager Battle => BattleManager.Instance;
    public RoleData Role => GlobalData.Instance.RoleData;
    public InventoryData Inventory => GlobalData.Instance.InventoryData;

    public string Text(string path) => Run.LabelText(path);

    /// <summary>Steps until the game runs with a piece falling.</summary>
    public void UntilRunning(int maxFrames = 600) =>
        Assert.True(Run.StepUntil(() => Panel.IsGameRunning && Battle.GetCurrent() != null, maxFrames), "the game did not start");

    public void Seconds(float seconds) => Run.Step((int)MathF.Round(seconds * 60));

    public void Dispose() => Run.Dispose();
}
