using System.Numerics;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.TestKit;

namespace PebbleStorm.Reliability.Tests.Soak;

/// <summary>
/// A careless player: keys of the game, drags across the board, clicks on whatever button is on screen
/// (never the one that quits the game) and anywhere else, all drawn from one seeded random sequence so
/// that a failing game repeats exactly.
/// </summary>
sealed class RandomPlayer
{
    static readonly Key[] s_Keys = [Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.A, Key.D, Key.W, Key.S, Key.Enter, Key.Digit1];

    readonly GameRun m_Run;
    readonly Random m_Random;
    readonly List<Node> m_Buttons = new();

    public RandomPlayer(GameRun run, int seed)
    {
        m_Run = run;
        m_Random = new Random(seed);
    }

    /// <summary>What the last action was, for the message of a failing check.</summary>
    public string LastAction
    {
        get => m_Recent.Last?.Value ?? "";
        private set
        {
            m_Recent.AddLast(value);
            if (m_Recent.Count > 8) m_Recent.RemoveFirst();
        }
    }

    readonly LinkedList<string> m_Recent = new();

    /// <summary>The last few actions, oldest first.</summary>
    public string RecentActions => string.Join("; ", m_Recent);

    /// <summary>One action and the frames until the next (fewer when the game ends).</summary>
    public void Act()
    {
        int roll = m_Random.Next(100);
        if (roll < 35) Press(s_Keys[m_Random.Next(s_Keys.Length)]);
        else if (roll < 55) Drag();
        else if (roll < 85) ClickAButton();
        else if (roll < 95) ClickAnywhere();
        else HoldDown();
        m_Run.Step(m_Random.Next(1, 12));
    }

    void Press(Key key)
    {
        LastAction = $"key {key} at frame {m_Run.Frame}";
        m_Run.PressKey(key);
    }

    void HoldDown()
    {
        LastAction = $"hold Down at frame {m_Run.Frame}";
        m_Run.KeyDown(Key.Down);
        m_Run.Step(m_Random.Next(1, 30));
        m_Run.KeyUp(Key.Down);
    }

    void Drag()
    {
        var from = new Vector2(m_Random.Next(40, 680), m_Random.Next(200, 1150));
        var to = from + new Vector2(m_Random.Next(-300, 300), m_Random.Next(-200, 400));
        int frames = m_Random.Next(1, 9);
        if (OnTheQuitButton(from)) { LastAction = $"(no drag from the quit button) at frame {m_Run.Frame}"; return; }
        LastAction = $"drag {from} -> {to} over {frames} at frame {m_Run.Frame}";
        m_Run.Drag(from, Vector2.Clamp(to, Vector2.Zero, new Vector2(720, 1280)), frames);
    }

    void ClickAnywhere()
    {
        var at = new Vector2(m_Random.Next(0, 720), m_Random.Next(0, 1280));
        Click(at, $"click {at}");
    }

    /// <summary>A click at a reference pixel, unless what is on top there is the button that quits the game.</summary>
    void Click(Vector2 at, string what)
    {
        if (OnTheQuitButton(at)) { LastAction = $"(not the quit button) at frame {m_Run.Frame}"; return; }
        LastAction = $"{what} at frame {m_Run.Frame}";
        m_Run.Click(at.X, at.Y);
    }

    /// <summary>Whether a press at a reference pixel would land on the button that quits the game (a press there and a release on it click it).</summary>
    bool OnTheQuitButton(Vector2 at)
    {
        var scene = m_Run.Scene;
        var events = scene.AllNodes().Select(n => n.GetComponent<EventSystem>()).FirstOrDefault(e => e is { IsHandling: true });
        for (var n = events?.Raycast(scene.Screen.ReferenceToScreen(at))?.Node; n != null; n = n.Parent)
            if (IsQuitButton(n)) return true;
        return false;
    }

    // the settings' return button ends the game: the soak plays on instead
    static bool IsQuitButton(Node node) => node.Name == "ReturnButton" && node.Path.Contains("SettingPanel", StringComparison.Ordinal);

    void ClickAButton()
    {
        m_Buttons.Clear();
        foreach (var node in m_Run.Scene.AllNodes())
        {
            if (!node.ActiveInHierarchy || node.GetComponent<Button>() is not { } button || !button.IsInteractable()) continue;
            if (IsQuitButton(node)) continue;
            m_Buttons.Add(node);
        }
        if (m_Buttons.Count == 0) { ClickAnywhere(); return; }
        var target = m_Buttons[m_Random.Next(m_Buttons.Count)];
        Click(m_Run.ReferencePixelOf(target), $"click {target.Path}");
    }
}
