using System.Numerics;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Hosting;

/// <summary>
/// Plays script actions at their frames. Input actions go into <c>Scene.Input</c> before the frame runs;
/// probes (screenshot, dump) and quit act after it is drawn. A drag is a press at its start on its own
/// frame, one even move on each of the next <c>frames</c> frames (the last at the end point), and the
/// release on the frame after that, so the last move is seen while the pointer is still held.
/// A <c>click</c> on a node path looks the node up when its frame comes; a node that is not there then is
/// a <see cref="ScriptException"/> for that line.
/// </summary>
public sealed class ScriptPlayer
{
    readonly List<ScriptAction> m_Pending = new();

    public ScriptPlayer(IEnumerable<ScriptAction>? actions = null)
    {
        if (actions != null)
            foreach (var a in actions) Add(a);
    }

    /// <summary>Actions not played yet.</summary>
    public int PendingCount => m_Pending.Count;

    /// <summary>Schedules an action after every action already scheduled for the same frame.</summary>
    public void Add(ScriptAction action)
    {
        if (action.Kind != ScriptActionKind.Drag) { Insert(action); return; }
        var start = action.Position;
        var end = action.EndPosition;
        Insert(new ScriptAction(action.Frame, ScriptActionKind.PointerDown, action.Line) { Position = start });
        for (int k = 1; k <= action.Frames; k++)
            Insert(new ScriptAction(action.Frame + k, ScriptActionKind.PointerMove, action.Line)
            {
                Position = k == action.Frames ? end : Vector2.Lerp(start, end, (float)k / action.Frames),
            });
        Insert(new ScriptAction(action.Frame + action.Frames + 1, ScriptActionKind.PointerUp, action.Line) { Position = end });
    }

    void Insert(ScriptAction action)
    {
        int i = m_Pending.Count;
        while (i > 0 && m_Pending[i - 1].Frame > action.Frame) i--;
        m_Pending.Insert(i, action);
    }

    /// <summary>Feeds the input actions of <paramref name="frame"/> into the scene (call before the frame's step).</summary>
    public void ApplyInput(int frame, Scene scene)
    {
        for (int i = 0; i < m_Pending.Count && m_Pending[i].Frame <= frame; i++)
        {
            var a = m_Pending[i];
            if (IsProbe(a.Kind)) continue;
            m_Pending.RemoveAt(i--);
            Apply(a, scene);
        }
    }

    /// <summary>Takes the probes (screenshot, dump, quit) of <paramref name="frame"/> off the schedule, in line order.</summary>
    public void TakeProbes(int frame, List<ScriptAction> into)
    {
        into.Clear();
        for (int i = 0; i < m_Pending.Count && m_Pending[i].Frame <= frame; i++)
        {
            if (!IsProbe(m_Pending[i].Kind)) continue;
            into.Add(m_Pending[i]);
            m_Pending.RemoveAt(i--);
        }
    }

    static bool IsProbe(ScriptActionKind kind) =>
        kind is ScriptActionKind.Screenshot or ScriptActionKind.Dump or ScriptActionKind.Quit;

    static void Apply(ScriptAction a, Scene scene)
    {
        var input = scene.Input;
        switch (a.Kind)
        {
            case ScriptActionKind.KeyDown: input.SetKey(KeyOf(a), true); break;
            case ScriptActionKind.KeyUp: input.SetKey(KeyOf(a), false); break;
            case ScriptActionKind.KeyPress: input.PressKey(KeyOf(a)); break;
            case ScriptActionKind.PointerDown: input.SetPointer(scene.Screen.ReferenceToScreen(a.Position), true); break;
            case ScriptActionKind.PointerMove: input.MovePointer(scene.Screen.ReferenceToScreen(a.Position)); break;
            case ScriptActionKind.PointerUp: input.SetPointer(scene.Screen.ReferenceToScreen(a.Position), false); break;
            case ScriptActionKind.Click: Click(input, scene.Screen.ReferenceToScreen(a.Position)); break;
            case ScriptActionKind.ClickNode:
            {
                var node = scene.FindByPathTail(a.Text)
                    ?? throw new ScriptException(a.Line, $"no active node \"{a.Text}\" to click at frame {a.Frame}");
                Click(input, scene.Screen.CanvasToScreen(CentreOf(node)));
                break;
            }
            case ScriptActionKind.Type: input.AddText(a.Text); break;
            case ScriptActionKind.FocusLost: scene.SetFocus(false); break;
            case ScriptActionKind.FocusGained: scene.SetFocus(true); break;
            default: throw new InvalidOperationException($"{a.Kind} is not an input action.");
        }
    }

    static void Click(InputState input, Vector2 screen)
    {
        input.SetPointer(screen, true);
        input.SetPointer(screen, false);
    }

    static Key KeyOf(ScriptAction a) =>
        KeyNames.TryParse(a.Text, out var key) ? key : throw new ScriptException(a.Line, $"unknown key \"{a.Text}\"");

    /// <summary>The world (canvas) point at the centre of a node's rectangle, or its position when it has none.</summary>
    public static Vector2 CentreOf(Node node)
    {
        var rect = node.Rect;
        if (rect == null) { var p = node.Position; return new Vector2(p.X, p.Y); }
        var (min, size) = rect.LocalRect;
        var centre = node.TransformPoint(new Vector3(min + size * 0.5f, 0));
        return new Vector2(centre.X, centre.Y);
    }
}
