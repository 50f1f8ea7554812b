using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tweening;

/// <summary>
/// Tweens of UI components: colour and opacity of graphics (images, labels), the opacity of a canvas
/// group, the value of a slider. They target the component, so they stop quietly when it or its node is destroyed.
/// </summary>
public static class GraphicTweens
{
    /// <summary>Fades the graphic's colour alpha to <paramref name="alpha"/>, keeping its tint.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        new ValueTween<float>(graphic.Scene.Tweens, graphic, () => graphic.Color.A,
            a => graphic.Color = graphic.Color.WithAlpha(a), alpha, duration, TweenLerp.Float);

    public static Tween ColorTo(this Graphic graphic, Color color, float duration) =>
        new ValueTween<Color>(graphic.Scene.Tweens, graphic, () => graphic.Color,
            c => graphic.Color = c, color, duration, TweenLerp.Color);

    /// <summary>Fades the group's opacity (and so its whole subtree) to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        new ValueTween<float>(group.Scene.Tweens, group, () => group.Alpha, a => group.Alpha = a, alpha, duration, TweenLerp.Float);

    /// <summary>Moves the slider's value to <paramref name="value"/>; each change raises its <see cref="Slider.OnValueChanged"/>.</summary>
    public static Tween ValueTo(this Slider slider, float value, float duration) =>
        new ValueTween<float>(slider.Scene.Tweens, slider, () => slider.Value, v => slider.Value = v, value, duration, TweenLerp.Float);
}
