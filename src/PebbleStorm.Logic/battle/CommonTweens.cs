using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Battle;

/// <summary>
/// The curved flight of a picture into the display that counts it: a pop, a bent path (two bends or one)
/// and a fade at the end. Every tween here uses the default ease.
/// </summary>
public static class CommonTweens
{
    public enum TweenPathType
    {
        /// <summary>Two bends (<see cref="DoCurve"/>).</summary>
        BZR = 1,
        /// <summary>One bend (<see cref="DoCurve2"/>).</summary>
        Parabola = 2,
    }

    /// <summary>
    /// One flight, 0.41 s plus <paramref name="pathDuration"/>: appear, swell to 1.57 × and back, travel
    /// to <paramref name="target"/> (local to the node's parent), swell a little while fading out.
    /// </summary>
    public static Sequence DoIconFly(Node node, float pathDuration, Vector3 target, TweenPathType type)
    {
        float s = node.LocalScale.X;
        var group = Group(node);
        group.Alpha = 0;
        var seq = node.Scene.Tweens.Sequence();
        seq.Append(group.FadeTo(1, 0.01f));
        seq.Append(node.ScaleTo(s * 1.57f, 0.1f));
        seq.Append(node.ScaleTo(s, 0.2f));
        seq.Append(type == TweenPathType.BZR ? DoCurve(node, target, pathDuration) : DoCurve2(node, target, pathDuration));
        seq.Join(node.ScaleTo(s, pathDuration));
        seq.Append(node.ScaleTo(s * 1.2f, 0.1f));
        seq.Join(group.FadeTo(0, 0.1f));
        return seq;
    }

    /// <summary>A path with two bends from where the node stands now to <paramref name="target"/>.</summary>
    public static Tween DoCurve(Node node, Vector3 target, float duration)
    {
        var p0 = node.LocalPosition;
        var v = Side(p0, target, -90f);
        return node.LocalPath(new[]
        {
            Vector3.Lerp(p0, target, 0.1f) + 0.1f * v,
            Vector3.Lerp(p0, target, 0.6f) - 0.4f * v,
            target,
        }, duration, PathType.CatmullRom, 10);
    }

    /// <summary>A path with one bend from where the node stands now to <paramref name="target"/>.</summary>
    public static Tween DoCurve2(Node node, Vector3 target, float duration)
    {
        var p0 = node.LocalPosition;
        var v = Side(p0, target, -130f);
        return node.LocalPath(new[] { Vector3.Lerp(p0, target, 0.6f) - 0.4f * v, target }, duration, PathType.CatmullRom, 10);
    }

    /// <summary>
    /// The travel turned about z by <paramref name="degrees"/>, flipped for leftward travel so that the
    /// bend lies on the same side of the direction of travel whichever way the icon flies.
    /// </summary>
    static Vector3 Side(Vector3 from, Vector3 to, float degrees)
    {
        var d = to - from;
        var v = Vector3.Transform(d, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f));
        return d.X < 0 ? -v : v;
    }

    internal static CanvasGroup Group(Node node) => node.GetComponent<CanvasGroup>() ?? node.AddComponent<CanvasGroup>();
}
