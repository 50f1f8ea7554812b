using System.Numerics;
using PebbleStorm.Engine.Platform.Adverts;
using PebbleStorm.Engine.Hosting;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Menus;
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
    public readonly GameRun Run;

    /// <summary>
    /// Boots the game to the main menu, lets <paramref name="prepare"/> set the records as an earlier session
    /// left them, and starts a game with a click on the menu's start button; a game at
    /// <paramref name="startLevel"/> (which no button starts) is opened as the menu would open it.
    /// Adverts are always ready, so the advert buttons can be tried.
    /// </summary>
    public BattleRig(Action<GlobalData>? prepare = null, int seed = 7, int? startLevel = null, string? dataDir = null, string? lang = null)
    {
        Run = GameRun.Start(seed, dataDir: dataDir, lang: lang);
        Assert.True(Run.StepUntil(() => Run.TryFind("LoginPanel/Root/Content/StartButton") != null, 600), "the main menu never showed:\n" + Run.Dump());
        prepare?.Invoke(GlobalData.Instance);
        ((DesktopAdvertService)Scene.Platform.Adverts).Mode = AdvertMode.AlwaysReady;
        Run.Step();
        if (startLevel is int level)
        {
            UIManager.Instance.Close<LoginPanel>();
            UIManager.Instance.Open<BattlePanel>(level);
            Run.Step();
        }
        else Run.Click("LoginPanel/Root/Content/StartButton");
        Assert.NotNull(UIManager.Instance.Get<BattlePanel>());
    }

    /// <summary>A game past its tutorial, with records as a returning player has them.</summary>
    public static BattleRig Returning(Action<GlobalData>? prepare = null, int seed = 7, int? startLevel = null, string? dataDir = null, string? lang = null) =>
        new(g => { g.RoleData.haveGuide = true; prepare?.Invoke(g); }, seed, startLevel, dataDir, lang);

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

    /// <summary>Steps until the node at <paramref name="path"/> shows, and one frame more: a panel hears clicks from its second frame.</summary>
    public void UntilShown(string path, int maxFrames = 600)
    {
        Assert.True(Run.StepUntil(() => Run.TryFind(path) != null, maxFrames), $"\"{path}\" never showed");
        Run.Step();
    }

    /// <summary>
    /// Plays on until <paramref name="done"/>, sending each new piece to the left wall, the right wall or
    /// the middle in turn with the arrow keys, so the stacks grow slowly; false when it never came.
    /// </summary>
    public bool PlaySpreadUntil(Func<bool> done, int maxFrames)
    {
        BrickStruct? last = null;
        int turn = 0;
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            var current = Battle.GetCurrent();
            if (current != null && current != last && Panel.IsGameRunning)
            {
                last = current;
                var key = (turn++ % 3) switch { 0 => Engine.Input.Key.Left, 1 => Engine.Input.Key.Right, _ => (Engine.Input.Key?)null };
                if (key is { } k)
                    for (int n = 0; n < 5; n++) Run.PressKey(k);
                continue;
            }
            Run.Step();
        }
        return done();
    }

    public void Seconds(float seconds) => Run.Step((int)MathF.Round(seconds * 60));

    // ---- the pointer, in reference pixels (origin top-left, y down) ---------------------------------------

    public void PointerDown(float x, float y) => Pointer(ScriptActionKind.PointerDown, x, y);
    public void PointerMove(float x, float y) => Pointer(ScriptActionKind.PointerMove, x, y);
    public void PointerUp(float x, float y) => Pointer(ScriptActionKind.PointerUp, x, y);

    void Pointer(ScriptActionKind kind, float x, float y)
    {
        Run.Host.Enqueue(new ScriptAction(Run.Frame, kind, 0) { Position = new Vector2(x, y) });
        Run.Step();
    }

    /// <summary>Presses at a point and moves down by <paramref name="dy"/> in <paramref name="steps"/> moves, one a frame, keeping the finger down.</summary>
    public void PressAndSwipe(float x, float y, float dx, float dy, int steps)
    {
        PointerDown(x, y);
        for (int i = 1; i <= steps; i++) PointerMove(x + dx * i / steps, y + dy * i / steps);
    }

    public void Key(Key key) => Run.PressKey(key);

    // ---- the board -------------------------------------------------------------------------------------

    /// <summary>Places bricks as drawn, top row first, the last string being row 0: B blue, G green, Y yellow, R red, "." empty.</summary>
    public void Place(params string[] rowsTopFirst)
    {
        for (int i = 0; i < rowsTopFirst.Length; i++)
        {
            int y = rowsTopFirst.Length - 1 - i;
            for (int x = 0; x < rowsTopFirst[i].Length; x++)
            {
                char c = rowsTopFirst[i][x];
                if (c == '.') continue;
                var type = c switch
                {
                    'B' => BrickObject.Type.BrickBlue,
                    'G' => BrickObject.Type.BrickGreen,
                    'Y' => BrickObject.Type.BrickYellow,
                    'R' => BrickObject.Type.BrickRed,
                    _ => throw new ArgumentException($"no brick for '{c}'"),
                };
                var brick = Battle.CreateCoordBrick(type, new Vector2(x, y)) ?? throw new InvalidOperationException($"cell ({x},{y}) refused");
                brick.Node.LocalPosition = Battle.Matrix!.Get(x, y);
            }
        }
        Battle.UpdateMirror();
    }

    /// <summary>Turns the falling piece into an O of the given colour, where it is (as the change item does).</summary>
    public void MakeFallingO(BrickStruct.SubBrickType colour = BrickStruct.SubBrickType.Blue) =>
        Battle.ReplaceCurrent(BrickStruct.Type.Type3, colour);

    /// <summary>The columns the falling piece covers.</summary>
    public List<int> FallingColumns => Battle.GetCurrent()!.BrickObjs.Select(b => (int)b.Coord.X).Distinct().Order().ToList();

    /// <summary>Every toast waiting or on screen, oldest first.</summary>
    public List<string> Toasts => FloatBox.Showing.Concat(FloatBox.Prepared).Select(t => t.Message).ToList();

    public static string Message(int id, params object[] args) => CommonTools.GetLanguage(id, args);

    public FailurePanel? Failure => UIManager.Instance.Get<FailurePanel>() is { IsDestroyed: false } f ? f : null;
    public PausePanel? Pause => UIManager.Instance.Get<PausePanel>() is { IsDestroyed: false } p ? p : null;

    /// <summary>Fills the bottom rows so that the falling O, dropped where it is, completes them: two full rows.</summary>
    public void TwoRowsForTheFallingO()
    {
        MakeFallingO();
        var row = RowAround(FallingColumns);
        Place(row, row);
    }

    /// <summary>A row for <see cref="Place"/> with gaps in the given columns: its first bricks from <paramref name="first"/>, the rest <paramref name="rest"/>.</summary>
    public static string RowAround(IReadOnlyCollection<int> gaps, string first = "", char rest = 'B')
    {
        int next = 0;
        return new string(Enumerable.Range(0, 10).Select(x => gaps.Contains(x) ? '.' : next < first.Length ? first[next++] : rest).ToArray());
    }

    /// <summary>Piles bricks (with a gap, so no row is full) up to row 14 under a falling O: it can only come to rest in the top row.</summary>
    public void PileToTheTop()
    {
        MakeFallingO();
        Place(Enumerable.Repeat(".RRRRRRRRR", 15).ToArray());
    }

    public void Dispose()
    {
        Run.Dispose();
        Time.TimeScale = 1;
    }

    Engine.Timing.GameTime Time => Scene.Time;
}
