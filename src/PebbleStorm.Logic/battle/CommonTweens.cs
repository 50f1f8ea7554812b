using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Battle;

/// <summary>
/// The curved flights of icons that fly into a counter: a short pop, the curve, and a fade as they arrive.
/// Positions are local to the flying node's parent.
/// </summary>
public static class CommonTweens
{
    public enum TweenPathType
    {
        /// <summary>Two bends: out to one side first, then across.</summary>
        BZR = 1,
        /// <summary>One bend.</summary>
        Parabola = 2,
    }

    const float PopScale = 1.57f;
    const float ArriveScale = 1.2f;

    /// <summary>
    /// One icon's flight to <paramref name="target"/>: it appears, pops to 1.57 × its scale and back, travels
    /// the curve for <paramref name="pathDuration"/> seconds, then swells a little while it fades out.
    /// With a 1.2 s path it lasts 1.61 s.
    /// </summary>
    public static Sequence DoIconFly(Node node, float pathDuration, Vector3 target, TweenPathType type) =>
        DoIconFly(node, pathDuration, target, type, out _);

    /// <summary><see cref="DoIconFly(Node, float, Vector3, TweenPathType)"/>, handing out the curve so that a replay can bend it anew.</summary>
    internal static Sequence DoIconFly(Node node, float pathDuration, Vector3 target, TweenPathType type, out Tween path)
    {
        float s = node.LocalScale.X;
        var group = node.GetOrAddComponent<CanvasGroup>();
        group.Alpha = 0;

        var sequence = node.Scene.Tweens.Sequence();
        sequence.Append(group.FadeTo(1, 0.01f));
        sequence.Append(node.ScaleTo(s * PopScale, 0.1f));
        sequence.Append(node.ScaleTo(s, 0.2f));
        path = type == TweenPathType.Parabola ? DoCurve2(node, target, pathDuration) : DoCurve(node, target, pathDuration);
        sequence.Append(path);
        sequence.Join(node.ScaleTo(s, pathDuration));
        sequence.Append(node.ScaleTo(s * ArriveScale, 0.1f));
        sequence.Join(group.FadeTo(0, 0.1f));
        return sequence;
    }

    /// <summary>The two-bend path from where the node stands now to <paramref name="target"/>.</summary>
    public static Tween DoCurve(Node node, Vector3 target, float duration)
    {
        var waypoints = new Vector3[3];
        CurveWaypoints(node.LocalPosition, target, waypoints);
        return node.LocalPath(waypoints, duration, PathType.CatmullRom, 10);
    }

    /// <summary>Points a path made by <see cref="DoIconFly(Node, float, Vector3, TweenPathType, out Tween)"/> along the curve from where <paramref name="node"/> stands now.</summary>
    internal static void Rebend(Tween path, Node node, Vector3 target, TweenPathType type)
    {
        Span<Vector3> waypoints = stackalloc Vector3[3];
        if (type == TweenPathType.Parabola)
        {
            Curve2Waypoints(node.LocalPosition, target, waypoints);
            path.ChangeWaypoints(waypoints[..2]);
        }
        else
        {
            CurveWaypoints(node.LocalPosition, target, waypoints);
            path.ChangeWaypoints(waypoints);
        }
    }

    static void CurveWaypoints(Vector3 p0, Vector3 target, Span<Vector3> into)
    {
        var v = Bend(target - p0, -90f);
        into[0] = Vector3.Lerp(p0, target, 0.1f) + 0.1f * v;
        into[1] = Vector3.Lerp(p0, target, 0.6f) - 0.4f * v;
        into[2] = target;
    }

    static void Curve2Waypoints(Vector3 p0, Vector3 target, Span<Vector3> into)
    {
        var v = Bend(target - p0, -130f);
        into[0] = Vector3.Lerp(p0, target, 0.6f) - 0.4f * v;
        into[1] = target;
    }

    /// <summary>The one-bend path from where the node stands now to <paramref name="target"/>.</summary>
    public static Tween DoCurve2(Node node, Vector3 target, float duration)
    {
        var waypoints = new Vector3[2];
        Curve2Waypoints(node.LocalPosition, target, waypoints);
        return node.LocalPath(waypoints, duration, PathType.CatmullRom, 10);
    }

    /// <summary>
    /// The travel <paramref name="d"/> turned about the view axis; flipped for leftward travel so that a
    /// flight to the left is the mirror image of one to the right (both arc the same way on screen).
    /// </summary>
    static Vector3 Bend(Vector3 d, float degrees)
    {
        var v = Vector3.Transform(d, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f));
        return d.X < 0 ? -v : v;
    }
}
