using System.Numerics;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Rules;
using PebbleStorm.Logic.Devtools;
using PebbleStorm.Logic.Shell;
using PebbleStorm.Logic.Tests.Menus;
using PebbleStorm.TestKit;

namespace PebbleStorm.Logic.Tests.Devtools;

/// <summary>
/// The whole game as a developer build (headless), booted to the main menu. The build switch is a static
/// of the first stage: it is on for the life of this object only.
/// </summary>
sealed class DevRun : IDisposable
{
    public const string Panel = "GMPanel";
    public const string LogContent = "GMPanel/Root/Scroll View/Viewport/Content";
    public const string CheatContent = "GMPanel/Root/CheatScrollView/Viewport/Content";

    public readonly MenuRun Menu;
    // what the build itself is, given back afterwards: a developer build stays one for the tests after this
    readonly bool m_WasDeveloperBuild = Config.DevVersion;

    DevRun()
    {
        Config.DevVersion = true;
        try { Menu = MenuRun.Boot(); }
        catch
        {
            Config.DevVersion = m_WasDeveloperBuild;
            throw;
        }
    }

    public static DevRun Boot() => new();

    public GameRun Run => Menu.Run;
    public Scene Scene => Menu.Scene;
    public GMManager Manager => GMManager.Instance;

    public int OpenPanels => Scene.AllNodes().Count(n => n.GetComponent<GMPanel>() is { IsDestroyed: false });

    public GMPanel? OpenPanel => UIManager.Instance.Get<GMPanel>();

    /// <summary>Opens the panel with its key and lets it settle (it hears clicks from its second frame).</summary>
    public GMPanel OpenWithKey()
    {
        Run.PressKey(GMManager.OpenKey).Step(2);
        return OpenPanel ?? throw new InvalidOperationException("the developer panel did not open:\n" + Run.Dump());
    }

    /// <summary>From the main menu into a running game (the tutorial taken as done), with a piece falling.</summary>
    public void StartBattle()
    {
        Menu.Role.haveGuide = true;
        Run.Click("LoginPanel/Root/Content/StartButton");
        Assert.True(Run.StepUntil(() => UIManager.Instance.Get<BattlePanel>() is { IsGameRunning: true } && BattleManager.Instance.GetCurrent() != null, 600), "the game did not start");
    }

    /// <summary>Clicks the dimmed backdrop beside the panel's window (the full-screen close button).</summary>
    public void ClickBackdrop()
    {
        Run.Click(6, 640).Step();
    }

    /// <summary>The text shown in log row <paramref name="row"/> (0 = top), or null when that row has no view.</summary>
    public string? RowText(int row) => OpenPanel?.LogLayout?.GetViewItem(row)?.Find("Text")?.GetComponent<Label>()?.Text;

    /// <summary>Touches 1..3 down in the middle of the screen, then the first one moving: the opening swipe.</summary>
    public void ThreeFingerSwipe()
    {
        var input = Scene.Input;
        var centre = new Vector2(Scene.Screen.Width / 2f, Scene.Screen.Height / 2f);
        for (int id = 1; id <= 3; id++) input.SetPointer(id, centre + new Vector2(id * 40, 0), true);
        Run.Step();
        input.SetPointer(1, centre + new Vector2(40, 60), true);
        Run.Step();
        for (int id = 1; id <= 3; id++) input.SetPointer(id, centre, false);
        Run.Step(2);
    }

    public void Dispose()
    {
        try { Menu.Dispose(); }
        finally { Config.DevVersion = m_WasDeveloperBuild; }
    }
}
