using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.FirstStage.Modules;

namespace PebbleStorm.FirstStage;

/// <summary>Finds the game-logic module the first stage hands over to.</summary>
public static class AssemblyUtils
{
    /// <summary>The built-in game-logic module from the program's folder. Throws <see cref="ModuleLoadException"/> when it cannot be used.</summary>
    public static GameModule LoadScripts() => GameModule.LoadByName(URL.AssemblyName, Scene.Current.Platform.PackagePath);
}
