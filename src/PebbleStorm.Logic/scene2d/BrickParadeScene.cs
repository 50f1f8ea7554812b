namespace PebbleStorm.Logic.Scene2d;

/// <summary>
/// The little 2D scene the content ships ("Demo/BrickParade"): on entering, every <see cref="Animator2D"/>
/// of the scene sets up the animation named <see cref="AnimationName"/> and plays it looping; on exit
/// they stop.
/// </summary>
public sealed class BrickParadeScene : Scene2D
{
    public string AnimationName { get; set; } = "Hop";

    protected override void OnEnter()
    {
        foreach (var animator in Node.GetComponentsInChildren<Animator2D>(includeInactive: true))
        {
            animator.AddAnimation(AnimationName);
            animator.Play(AnimationName, true);
        }
    }

    protected override void OnExit()
    {
        foreach (var animator in Node.GetComponentsInChildren<Animator2D>(includeInactive: true))
            animator.ResetCurrent();
    }
}
