namespace PebbleStorm.Engine.Tweening;

/// <summary>
/// A tween that moves one value from its start to its end: works out the loop and the eased progress
/// for a moment of the timeline and hands them to <see cref="Apply"/>.
/// </summary>
internal abstract class PropertyTween : Tween
{
    protected PropertyTween(TweenManager manager, object? target, float duration, Ease ease)
        : base(manager, target, duration, ease) { }

    /// <summary>Sets the value for <paramref name="eased"/> progress; <paramref name="linear"/> is the same moment before easing.</summary>
    private protected abstract void Apply(float eased, float linear);

    private protected override void Render(float play, bool atEnd)
    {
        float d = Duration;
        int loops = LoopsInPlay;
        int loop;
        float t;
        if (atEnd || d <= 0)
        {
            loop = loops > 0 ? loops - 1 : d > 0 ? Math.Max(0, (int)MathF.Ceiling(play / d) - 1) : 0;
            t = 1;
        }
        else
        {
            loop = (int)(play / d);
            t = Math.Clamp((play - loop * d) / d, 0, 1);
        }
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1 - t;
        Apply(Easing.Evaluate(Ease, t), t);
    }
}
