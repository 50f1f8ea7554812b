using System.Numerics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Tweening;

/// <summary>
/// Tweens of a node's transform. Each starts by itself, targets the node (so it stops quietly when the
/// node is destroyed and <see cref="KillTweens"/> finds it) and reads its start value when it first runs.
/// "Local" tweens work in the parent's space, the others in world space. Per-axis tweens leave the other
/// axes free, so an x and a y tween can run on one node together. Rotations interpolate the angles as
/// numbers, so turning to 360° from 0° makes a full turn.
/// </summary>
public static class NodeTweens
{
    // ---- moves ------------------------------------------------------------------------------------------

    public static Tween LocalMoveTo(this Node node, Vector3 to, float duration) =>
        Vector(node, () => node.LocalPosition, v => node.LocalPosition = v, to, duration);

    public static Tween LocalMoveXTo(this Node node, float x, float duration) =>
        Float(node, () => node.LocalPosition.X, v => { var p = node.LocalPosition; p.X = v; node.LocalPosition = p; }, x, duration);

    public static Tween LocalMoveYTo(this Node node, float y, float duration) =>
        Float(node, () => node.LocalPosition.Y, v => { var p = node.LocalPosition; p.Y = v; node.LocalPosition = p; }, y, duration);

    public static Tween LocalMoveZTo(this Node node, float z, float duration) =>
        Float(node, () => node.LocalPosition.Z, v => { var p = node.LocalPosition; p.Z = v; node.LocalPosition = p; }, z, duration);

    public static Tween MoveTo(this Node node, Vector3 to, float duration) =>
        Vector(node, () => node.Position, v => node.Position = v, to, duration);

    public static Tween MoveXTo(this Node node, float x, float duration) =>
        Float(node, () => node.Position.X, v => { var p = node.Position; p.X = v; node.Position = p; }, x, duration);

    public static Tween MoveYTo(this Node node, float y, float duration) =>
        Float(node, () => node.Position.Y, v => { var p = node.Position; p.Y = v; node.Position = p; }, y, duration);

    // ---- scale and rotation -----------------------------------------------------------------------------

    public static Tween ScaleTo(this Node node, Vector3 to, float duration) =>
        Vector(node, () => node.LocalScale, v => node.LocalScale = v, to, duration);

    /// <summary>Scales every axis to <paramref name="to"/>.</summary>
    public static Tween ScaleTo(this Node node, float to, float duration) => node.ScaleTo(new Vector3(to), duration);

    public static Tween ScaleXTo(this Node node, float x, float duration) =>
        Float(node, () => node.LocalScale.X, v => { var s = node.LocalScale; s.X = v; node.LocalScale = s; }, x, duration);

    public static Tween ScaleYTo(this Node node, float y, float duration) =>
        Float(node, () => node.LocalScale.Y, v => { var s = node.LocalScale; s.Y = v; node.LocalScale = s; }, y, duration);

    /// <summary>Turns to the Euler angles <paramref name="euler"/> (degrees; z, then x, then y).</summary>
    public static Tween LocalRotateTo(this Node node, Vector3 euler, float duration) =>
        Vector(node, () => EulerAngles.FromQuaternion(node.LocalRotation), v => node.LocalRotation = EulerAngles.ToQuaternion(v), euler, duration);

    /// <summary>Turns about z to <paramref name="degrees"/> (counter-clockwise on screen).</summary>
    public static Tween RotateZTo(this Node node, float degrees, float duration) =>
        Float(node, () => node.LocalEulerZ, v => node.LocalEulerZ = v, degrees, duration);

    // ---- punches ----------------------------------------------------------------------------------------

    /// <summary>Knocks the local scale by <paramref name="punch"/> and lets it swing back to where it was (see <see cref="PunchTween"/> for the curve).</summary>
    public static Tween PunchScale(this Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        new PunchTween(node.Scene.Tweens, node, () => node.LocalScale, v => node.LocalScale = v, punch, duration, vibrato, elasticity);

    /// <summary>Knocks the local position by <paramref name="punch"/> and lets it swing back to where it was.</summary>
    public static Tween PunchPosition(this Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        new PunchTween(node.Scene.Tweens, node, () => node.LocalPosition, v => node.LocalPosition = v, punch, duration, vibrato, elasticity);

    /// <summary>Knocks the local rotation by <paramref name="punch"/> Euler degrees and lets it swing back.</summary>
    public static Tween PunchRotation(this Node node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        new PunchTween(node.Scene.Tweens, node, () => EulerAngles.FromQuaternion(node.LocalRotation),
            v => node.LocalRotation = EulerAngles.ToQuaternion(v), punch, duration, vibrato, elasticity);

    // ---- jumps and paths --------------------------------------------------------------------------------

    /// <summary>Hops <paramref name="jumps"/> times, each <paramref name="power"/> high, landing on <paramref name="end"/> (local).</summary>
    public static Tween LocalJumpTo(this Node node, Vector3 end, float power, int jumps, float duration) =>
        new JumpTween(node.Scene.Tweens, node, () => node.LocalPosition, v => node.LocalPosition = v, end, power, jumps, duration);

    /// <summary>Hops <paramref name="jumps"/> times, each <paramref name="power"/> high, landing on <paramref name="end"/> (world).</summary>
    public static Tween JumpTo(this Node node, Vector3 end, float power, int jumps, float duration) =>
        new JumpTween(node.Scene.Tweens, node, () => node.Position, v => node.Position = v, end, power, jumps, duration);

    /// <summary>Travels from where the node stands when the tween starts through <paramref name="waypoints"/> (local).</summary>
    public static Tween LocalPath(this Node node, Vector3[] waypoints, float duration, PathType type = PathType.CatmullRom, int samplesPerSegment = 10) =>
        new PathTween(node.Scene.Tweens, node, () => node.LocalPosition, v => node.LocalPosition = v,
            CheckedWaypoints(waypoints), duration, type, samplesPerSegment);

    /// <summary>Travels from where the node stands when the tween starts through <paramref name="waypoints"/> (world).</summary>
    /// <remarks>Not called Path: the property <see cref="Node.Path"/> (the node's name path) would hide it.</remarks>
    public static Tween WorldPath(this Node node, Vector3[] waypoints, float duration, PathType type = PathType.CatmullRom, int samplesPerSegment = 10) =>
        new PathTween(node.Scene.Tweens, node, () => node.Position, v => node.Position = v,
            CheckedWaypoints(waypoints), duration, type, samplesPerSegment);

    // ---- control ----------------------------------------------------------------------------------------

    /// <summary>Stops the tweens that target this node (not those of its components); with <paramref name="complete"/> they jump to their end.</summary>
    public static int KillTweens(this Node node, bool complete = false) => node.Scene.Tweens.KillTarget(node, complete);

    static Tween Float(Node node, Func<float> getter, Action<float> setter, float to, float duration) =>
        new ValueTween<float>(node.Scene.Tweens, node, getter, setter, to, duration, TweenLerp.Float);

    static Tween Vector(Node node, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        new ValueTween<Vector3>(node.Scene.Tweens, node, getter, setter, to, duration, TweenLerp.Vector3);

    static Vector3[] CheckedWaypoints(Vector3[] waypoints)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length == 0) throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        return (Vector3[])waypoints.Clone();
    }
}
