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
    // Ordered by frame, then by the order the actions were added, so the actions of one frame keep their
    // order whatever the order of the frames they were added in; a drag is one entry that moves on one
    // frame at a time, so a drag of a billion frames costs no more to hold than a click.
    readonly PriorityQueue<Pending, (int Frame, long Order)> m_Queue = new();
    readonly List<Pending> m_DueProbes = new();
    readonly List<Pending> m_Later = new();
    long m_Added;

    readonly record struct Pending(ScriptAction Action, int Frame, long Order, int Step);

    public ScriptPlayer(IEnumerable<ScriptAction>? actions = null)
    {
        if (actions != null)
            foreach (var a in actions) Add(a);
    }

    /// <summary>Actions not played yet (a drag under way counts as one).</summary>
    public int PendingCount => m_Queue.Count + m_DueProbes.Count;

    /// <summary>Schedules an action after every action already scheduled for the same frame.</summary>
    public void Add(ScriptAction action)
    {
        if (action.Kind == ScriptActionKind.Drag && (long)action.Frame + action.Frames + 1 > int.MaxValue)
            throw new ScriptException(action.Line, $"the drag would end after the last frame ({int.MaxValue})");
        Enqueue(new Pending(action, action.Frame, m_Added++, 0));
    }

    void Enqueue(Pending p) => m_Queue.Enqueue(p, (p.Frame, p.Order));

    /// <summary>Feeds the input actions of <paramref name="frame"/> into the scene (call before the frame's step).</summary>
    public void ApplyInput(int frame, Scene scene)
    {
        while (m_Queue.TryPeek(out var p, out _) && p.Frame <= frame)
        {
            m_Queue.Dequeue();
            if (IsProbe(p.Action.Kind)) { m_DueProbes.Add(p); continue; }
            if (p.Action.Kind == ScriptActionKind.Drag) ApplyDragStep(p, scene);
            else Apply(p.Action, scene);
        }
    }

    /// <summary>One frame of a drag: the press on its own frame, then the moves, then the release; the next step waits for the next frame.</summary>
    void ApplyDragStep(Pending p, Scene scene)
    {
        var a = p.Action;
        var input = scene.Input;
        if (p.Step == 0) input.SetPointer(scene.Screen.ReferenceToScreen(a.Position), true);
        else if (p.Step <= a.Frames)
        {
            var at = p.Step == a.Frames ? a.EndPosition : Vector2.Lerp(a.Position, a.EndPosition, (float)p.Step / a.Frames);
            input.MovePointer(scene.Screen.ReferenceToScreen(at));
        }
        else
        {
            input.SetPointer(scene.Screen.ReferenceToScreen(a.EndPosition), false);
            return;
        }
        Enqueue(p with { Frame = p.Frame + 1, Step = p.Step + 1 });
    }

    /// <summary>Takes the probes (screenshot, dump, quit) of <paramref name="frame"/> off the schedule, in line order.</summary>
    public void TakeProbes(int frame, List<ScriptAction> into)
    {
        into.Clear();
        // actions scheduled for this frame after its input was fed: the probes run now, the input waits for the next frame
        m_Later.Clear();
        while (m_Queue.TryPeek(out var p, out _) && p.Frame <= frame)
        {
            m_Queue.Dequeue();
            if (IsProbe(p.Action.Kind)) m_DueProbes.Add(p);
            else m_Later.Add(p);
        }
        foreach (var p in m_Later) Enqueue(p);
        m_DueProbes.Sort((x, y) => (x.Frame, x.Order).CompareTo((y.Frame, y.Order)));
        for (int i = 0; i < m_DueProbes.Count; i++)
        {
            if (m_DueProbes[i].Frame > frame) continue;
            into.Add(m_DueProbes[i].Action);
            m_DueProbes.RemoveAt(i--);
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
