using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.FirstStage.Modules;

namespace PebbleStorm.FirstStage;

/// <summary>
/// The scene the program starts with: the root canvas "Canvas" (720 × 1280 reference, scaled to the
/// window), the UI camera "UICamera", the pointer event system "EventSystem", and the scene object "Main"
/// to which the game-logic module's entry component is added.
/// </summary>
public static class FirstScene
{
    public const string MainNodeName = "Main";

    /// <summary>
    /// Builds the standard objects, loads the built-in game-logic module from the package folder, makes the
    /// first stage's and the module's components known to templates (<see cref="Scene.ComponentTypes"/>) and starts it.
    /// </summary>
    public static void Build(Scene scene)
    {
        BuildStandardObjects(scene);
        scene.ComponentTypes.RegisterAssembly(typeof(FirstScene).Assembly);
        var module = GameModule.LoadByName(GameModule.DefaultName, scene.Platform.PackagePath);
        scene.Log.Info($"Game-logic module {module.Assembly.GetName().Name} loaded.");
        module.RegisterComponents(scene.ComponentTypes);
        module.AddEntryTo(scene.Find(MainNodeName)!);
    }

    /// <summary>The objects every run has, before any game logic.</summary>
    public static void BuildStandardObjects(Scene scene)
    {
        var canvas = new Node("Canvas", scene);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        // the UI is drawn straight to the screen; the camera object is there for the code that looks for it
        new Node("UICamera", scene);
        new Node("EventSystem", scene).AddComponent<EventSystem>();
        new Node(MainNodeName, scene);
    }
}
