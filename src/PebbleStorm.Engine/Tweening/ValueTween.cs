/*
 * Reads a start value through the getter in Capture, then has Apply write blends towards EndValue
 * through the setter.
 */
namespace PebbleStorm.Engine.Tweening;

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
internal sealed class ValueTween<T> : PropertyTween where T : struct
{
    internal delegate T Interpolation(T from, T to, float t);

    readonly Func<T> m_Getter;
    readonly Action<T> m_Setter;
    readonly Interpolation m_Lerp;
    /// <summary>
    /// Holds default(T) until Capture runs, so Apply must come after it.
    /// </summary>
    T m_Start;

    internal T EndValue { get; set; }

    public ValueTween(TweenManager manager, object? target, Func<T> getter, Action<T> setter, T end, float duration, Interpolation lerp)
        : base(manager, target, duration, TweenManager.DefaultEase)
    {
        m_Getter = getter;
        m_Setter = setter;
        EndValue = end;
        m_Lerp = lerp;
    }

    private protected override void Capture() => m_Start = m_Getter();

    /// <summary>
    /// Blends from the captured start, not the current value, so outside writes are overwritten;
    /// linear is ignored.
    /// </summary>
    private protected override void Apply(float eased, float linear) => m_Setter(m_Lerp(m_Start, EndValue, eased));
}
