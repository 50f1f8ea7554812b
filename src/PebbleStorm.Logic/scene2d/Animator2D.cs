using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Scene2d;

/// <summary>
/// Plays named frame animations on the UI image or sprite renderer of its own node. The animation "walk"
/// of the animator "BrickHero" shows the sprites of the atlas "BrickHero/walk" (see <see cref="AnimationFrames"/>).
/// At most one animation is current; it steps every frame.
/// </summary>
public sealed class Animator2D : Component
{
    public const string NoTargetError = "动画组件挂在了不支持2D的动画对象上!!!";
    public const string PlayUnknownWarning = "尝试播放没有设置的动画!!!{0}";
    public const string SetUnknownWarning = "尝试设置没有设置的动画!!!{0}";

    readonly Dictionary<string, Animation2D> m_animation2D = new(StringComparer.Ordinal);
    string? m_currentAnimationName;
    string m_animatorName = "";

    /// <summary>Frames per second of the animations added from now on.</summary>
    public int framePerSec = 12;

    public string animatorName
    {
        get => m_animatorName;
        set
        {
            if (m_animatorName != value) m_animatorName = value;
        }
    }

    /// <summary>The name of the animation that plays, or null.</summary>
    public string? CurrentAnimationName => m_currentAnimationName;

    public Animation2D? GetAnimation(string animationName) => m_animation2D.GetValueOrDefault(animationName);

    protected override void Update()
    {
        if (m_currentAnimationName != null && m_animation2D.TryGetValue(m_currentAnimationName, out var animation))
            animation.Update();
    }

    protected override void OnDestroy() => m_animation2D.Clear();

    /// <summary>Makes the animation of that name from its atlas "{animator}/{name}"; a name is added once.</summary>
    public void AddAnimation(string animationName)
    {
        if (m_animation2D.ContainsKey(animationName)) return;
        string atlasName = string.Format("{0}/{1}", m_animatorName, animationName);
        Animation2D animation;
        if (TryGetImage() is { } image) animation = new Animation2D(atlasName, framePerSec, image);
        else if (TryGetSpriteRenderer() is { } renderer) animation = new Animation2D(atlasName, framePerSec, renderer);
        else
        {
            Scene.Log.Error(NoTargetError);
            return;
        }
        m_animation2D.Add(animationName, animation);
    }

    /// <summary>Plays the animation from its first frame, once or looping; the animation that plays already goes on untouched.</summary>
    public void Play(string animationName, bool loop)
    {
        if (animationName == m_currentAnimationName) return;
        ResetCurrent();
        if (!Find(animationName, PlayUnknownWarning, out var animation)) return;
        animation.Play(loop);
        m_currentAnimationName = animationName;
    }

    /// <summary>Plays every frame once (wrapping to the first and on with <paramref name="loop"/>), then calls <paramref name="finishCallBack"/>.</summary>
    public void Play(string animationName, bool loop, bool finishReset, Action? finishCallBack)
    {
        ResetCurrent();
        if (!Find(animationName, PlayUnknownWarning, out var animation)) return;
        animation.PlayContinue(animation.totalFrame, loop, finishReset, finishCallBack);
        m_currentAnimationName = animationName;
    }

    /// <summary>Plays <paramref name="frameLength"/> frame steps; the animation that plays already goes on from its current frame.</summary>
    public void ContinuePlay(string animationName, int frameLength, bool isLoopContinue, bool finishReset, Action? finishCallBack)
    {
        if (animationName != m_currentAnimationName) ResetCurrent();
        if (!Find(animationName, PlayUnknownWarning, out var animation)) return;
        animation.PlayContinue(frameLength, isLoopContinue, finishReset, finishCallBack);
        m_currentAnimationName = animationName;
    }

    /// <summary>Stops what plays and shows one frame of the animation.</summary>
    public void Set(string animationName, int frameIdx)
    {
        ResetCurrent();
        if (!Find(animationName, SetUnknownWarning, out var animation)) return;
        animation.Set(frameIdx);
    }

    public void AddEvent(string animationName, int frameIdx, Action frameEvent)
    {
        if (Find(animationName, PlayUnknownWarning, out var animation)) animation.AddEvent(frameIdx, frameEvent);
    }

    public void RemoveEvent(string animationName, int frameIdx, Action frameEvent)
    {
        if (Find(animationName, PlayUnknownWarning, out var animation)) animation.RemoveEvents(frameIdx, frameEvent);
    }

    /// <summary>The current animation back to frame 0, stopped, without its callback; none is current afterwards.</summary>
    public void ResetCurrent()
    {
        if (m_currentAnimationName == null) return;
        if (m_animation2D.TryGetValue(m_currentAnimationName, out var animation)) animation.Reset();
        m_currentAnimationName = null;
    }

    public Image? TryGetImage() => Node.GetComponent<Image>();

    public SpriteRenderer? TryGetSpriteRenderer() => Node.GetComponent<SpriteRenderer>();

    bool Find(string animationName, string unknownLine, out Animation2D animation)
    {
        if (m_animation2D.TryGetValue(animationName, out animation!)) return true;
        Scene.Log.Warning(string.Format(unknownLine, animationName));
        return false;
    }
}
