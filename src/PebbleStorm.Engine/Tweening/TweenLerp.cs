using System.Numerics;
using PebbleStorm.Engine.Graphics;

namespace PebbleStorm.Engine.Tweening;

/// <summary>Interpolations that give the exact end value at t = 1, so a finished tween lands on its target.</summary>
internal static class TweenLerp
{
    public static float Float(float a, float b, float t) => t == 1 ? b : a + (b - a) * t;

    public static Vector3 Vector3(Vector3 a, Vector3 b, float t) => t == 1 ? b : a + (b - a) * t;

    public static Color Color(Color a, Color b, float t) => t == 1 ? b : Graphics.Color.Lerp(a, b, t);
}
