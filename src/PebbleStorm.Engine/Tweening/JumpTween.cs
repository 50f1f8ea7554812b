using System.Numerics;

namespace PebbleStorm.Engine.Tweening;

/// <summary>
/// A jump: the position travels from the start to the end along the tween's ease while it hops
/// <c>jumps</c> times. Each hop is a parabola of height <c>power</c> added to y and takes an equal share
/// of the (uneased) time, so it peaks exactly at <c>power</c> halfway through and lands on the
/// travelling line; the last landing is the end position.
/// </summary>
internal sealed class JumpTween : PropertyTween
{
    readonly Func<Vector3> m_Getter;
    readonly Action<Vector3> m_Setter;
    readonly Vector3 m_End;
    readonly float m_Power;
    readonly int m_Jumps;
    Vector3 m_Start;

    public JumpTween(TweenManager manager, object target, Func<Vector3> getter, Action<Vector3> setter,
        Vector3 end, float power, int jumps, float duration)
        : base(manager, target, duration, TweenManager.DefaultEase)
    {
        m_Getter = getter;
        m_Setter = setter;
        m_End = end;
        m_Power = power;
        m_Jumps = Math.Max(1, jumps);
    }

    private protected override void Capture() => m_Start = m_Getter();

    private protected override void Apply(float eased, float linear)
    {
        var position = TweenLerp.Vector3(m_Start, m_End, eased);
        float hops = linear * m_Jumps;
        float f = hops - MathF.Floor(hops);
        if (linear < 1) position.Y += m_Power * 4 * f * (1 - f);
        m_Setter(position);
    }
}
