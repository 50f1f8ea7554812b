using System.Numerics;

namespace PebbleStorm.Engine.Tweening;

/// <summary>
/// A punch: the value is knocked towards start + punch and swings back and forth around the start,
/// dying away, to rest exactly on the start at the end. At progress t (0..1):
/// <code>
/// value = start + punch · (1 − t) · s,   s = sin(π · m · t), and s · elasticity where s &lt; 0
/// m = max(1, round(vibrato · duration))   (swings; a swing goes out and back to the start)
/// </code>
/// So vibrato is swings per second, elasticity (0..1) is how far the swings against the punch go
/// (0: never past the start), and the decay is linear. The default ease is linear: the shape is the
/// formula's; another ease warps its time.
/// </summary>
internal sealed class PunchTween : PropertyTween
{
    readonly Func<Vector3> m_Getter;
    readonly Action<Vector3> m_Setter;
    readonly Vector3 m_Punch;
    readonly int m_Swings;
    readonly float m_Elasticity;
    Vector3 m_Start;

    public PunchTween(TweenManager manager, object target, Func<Vector3> getter, Action<Vector3> setter,
        Vector3 punch, float duration, int vibrato, float elasticity)
        : base(manager, target, duration, Ease.Linear)
    {
        m_Getter = getter;
        m_Setter = setter;
        m_Punch = punch;
        m_Swings = Math.Max(1, (int)MathF.Round(Math.Max(0, vibrato) * Duration));
        m_Elasticity = Math.Clamp(elasticity, 0, 1);
    }

    /// <summary>The punch's offset from the start, as a fraction of the punch, at progress <paramref name="t"/>.</summary>
    internal static float Offset(float t, int swings, float elasticity)
    {
        if (t <= 0 || t >= 1) return 0;
        float s = MathF.Sin(MathF.PI * swings * t);
        if (s < 0) s *= elasticity;
        return (1 - t) * s;
    }

    private protected override void Capture() => m_Start = m_Getter();

    private protected override void Apply(float eased, float linear) =>
        m_Setter(m_Start + m_Punch * Offset(eased, m_Swings, m_Elasticity));
}
