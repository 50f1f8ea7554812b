using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.FirstStage;

/// <summary>
/// The scene the program starts with: the root canvas "Canvas" (720 × 1280 reference, scaled to the
/// window), the UI camera "UICamera" (the canvas is drawn straight to the window; the camera is what
/// screen fitting adjusts), the pointer event system "EventSystem", and the scene object "Main" that
/// carries the first stage and then the game-logic module's entry component.
/// </summary>
public static class FirstScene
{
    public const string MainNodeName = "Main";

    /// <summary>
    /// Builds the standard objects, makes the first stage's components known to templates
    /// (<see cref="Scene.ComponentTypes"/>) and puts the first stage, <see cref="GameDriver"/>, on "Main";
    /// it loads the game-logic module when it starts.
    /// </summary>
    public static void Build(Scene scene)
    {
        BuildStandardObjects(scene);
        scene.ComponentTypes.RegisterAssembly(typeof(FirstScene).Assembly);
        scene.Find(MainNodeName)!.AddComponent<GameDriver>();
    }

    /// <summary>The objects every run has, before any game logic.</summary>
    public static void BuildStandardObjects(Scene scene)
    {
        var canvas = new Node("Canvas", scene);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        // the canvas is drawn straight to the window: the UI camera frames no world sprites of its own
        new Node("UICamera", scene).AddComponent<Camera>().CullingMask = 0;
        new Node("EventSystem", scene).AddComponent<EventSystem>();
        new Node(MainNodeName, scene);
    }
}
