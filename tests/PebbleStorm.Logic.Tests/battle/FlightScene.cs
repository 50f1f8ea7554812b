using System.Numerics;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Tests.Battle;

/// <summary>
/// A bare scene for flights and display effects: a full-screen panel node with a target icon, stepped in
/// hundredths of a second, keeping every error the scene logs.
/// </summary>
sealed class FlightScene
{
    public const float Step = 0.01f;

    public readonly Scene Scene = TestScene.Create();
    public readonly Node Panel;
    public readonly Node Target;
    public readonly List<string> Errors = new();

    public FlightScene()
    {
        Scene.Log.MessageReceived += (text, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception) Errors.Add(text);
        };
        Panel = new Node("Panel", Scene);
        Panel.EnsureRect().SizeDelta = new Vector2(720, 1280);
        Target = Icon("Target", new Vector3(-250, 560, 0));
    }

    public float Time => Scene.Time.Time;

    /// <summary>An icon with an image under the panel at <paramref name="at"/>.</summary>
    public Node Icon(string name, Vector3 at)
    {
        var icon = new Node(name, Scene);
        icon.SetParent(Panel);
        icon.EnsureRect().SizeDelta = new Vector2(60, 60);
        icon.AddComponent<Image>();
        icon.LocalPosition = at;
        return icon;
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++) Scene.Step(Step);
    }

    /// <summary>Children of the panel other than the icons made by the test: the flying copies.</summary>
    public List<Node> Copies(IEnumerable<Node> except) =>
        Panel.Children.Where(c => !except.Contains(c) && !c.IsDestroyed).ToList();
}
