namespace PebbleStorm.Engine.Tweening;

/// <summary>
/// The shape of a tween's progress over one loop. A tween that is given none uses
/// <see cref="TweenManager.DefaultEase"/>, which is <see cref="OutQuad"/>: quick at first and settling
/// softly, the feel most interface motion wants. Sequences use <see cref="Linear"/> over their own timeline
/// (each tween inside keeps its own ease), and punches use <see cref="Linear"/> because their
/// oscillation is already shaped.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}
