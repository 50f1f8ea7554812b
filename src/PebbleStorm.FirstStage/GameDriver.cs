using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.FirstStage.Modules;

namespace PebbleStorm.FirstStage;

/// <summary>
/// The first stage: when it starts it enters the game — marks the content update complete, loads the
/// game-logic module, and replaces itself on its node by the module's "GameMain". This build offers no
/// content update (<see cref="Config.EnableHotUpdate"/> is off), so the game is entered at once.
/// A module that cannot be loaded ends the run with an error.
/// </summary>
public sealed class GameDriver : Component
{
    protected override void Start() => EnterGame();

    public void EnterGame()
    {
        HotUpdateManager.Instance.SetUpdateComplete(true);
        GameModule module;
        try { module = AssemblyUtils.LoadScripts(); }
        catch (ModuleLoadException e)
        {
            Scene.Platform.QuitWithError(e.Message);
            return;
        }
        Scene.Log.Info($"Game-logic module {module.Assembly.GetName().Name} loaded.");
        module.RegisterComponents(Scene.ComponentTypes);
        var node = Node;
        Scene.Destroy(this);
        module.AddEntryTo(node);
    }
}
