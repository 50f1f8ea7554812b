using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Tests.Tweening;

/// <summary>A fresh scene stepped in exact binary fractions of a second, so times add up without rounding.</summary>
sealed class TweenTestScene
{
    public const float Step = 0.125f;

    public readonly Scene Scene = TestScene.Create();
    public readonly List<string> Errors = new();

    public TweenTestScene()
    {
        Scene.Log.MessageReceived += (text, _, type) =>
        {
            if (type is Engine.Logging.LogType.Error or Engine.Logging.LogType.Exception) Errors.Add(text);
        };
    }

    /// <summary>Runs frames of <see cref="Step"/> seconds until <paramref name="seconds"/> more have passed.</summary>
    public void Run(float seconds)
    {
        for (float t = 0; t < seconds - 1e-6f; t += Step) Scene.Step(Step);
    }

    public Node Node(string name = "n") => new(name, Scene);
}
