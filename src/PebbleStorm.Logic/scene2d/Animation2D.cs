using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Scene2d;

/// <summary>
/// One named animation: its frames (<see cref="AnimationFrames"/> says where they come from), shown on a UI
/// image or a sprite renderer at <see cref="framePerSec"/> frames a second of the real-time clock, so a
/// paused game (time scale 0) does not stop it. It plays normally (once or looping) or in continue mode: a
/// given number of frame steps, then the finish callback.
/// </summary>
public sealed class Animation2D
{
    int m_framePerSec;
    float m_lastPlayFrameTime;
    int m_currentFrame;
    int mContinueRestFrameLength;
    int m_totalFrame;
    bool m_isPlay;
    bool m_isLoop;
    bool mIsContinue;
    bool mIsContinueLoop;
    bool mIsFinishContinueReset;
    bool m_isLoad;
    SpriteAtlas? m_animAtlas;
    public string m_atlasName;
    readonly List<AnimationClip2D> m_animationFrames = new();
    readonly Image? m_animImg;
    readonly SpriteRenderer? m_animSr;
    Action? mContinueFinishCallBack;

    public Animation2D(string atlasName, int framePerSec, Image image) : this(atlasName, framePerSec, image, null) { }

    public Animation2D(string atlasName, int framePerSec, SpriteRenderer spriteRenderer) : this(atlasName, framePerSec, null, spriteRenderer) { }

    Animation2D(string atlasName, int framePerSec, Image? image, SpriteRenderer? spriteRenderer)
    {
        m_atlasName = atlasName;
        m_framePerSec = framePerSec;
        m_animImg = image;
        m_animSr = spriteRenderer;
        m_isLoad = false;
        m_isPlay = false;
        Load(false);
    }

    public int framePerSec
    {
        get => m_framePerSec;
        set => m_framePerSec = value;
    }

    public int totalFrame => m_totalFrame;

    /// <summary>Seconds between two frames.</summary>
    public float FrameTimeSpan => 1f / m_framePerSec;

    /// <summary>The frames in playing order.</summary>
    public IReadOnlyList<AnimationClip2D> Frames => m_animationFrames;

    /// <summary>The index of the next frame to show.</summary>
    public int CurrentFrame => m_currentFrame;

    public bool IsPlaying => m_isPlay || mIsContinue;

    Scene Scene => (m_animImg as Component ?? m_animSr!).Scene;

    /// <summary>Finds the atlas and makes the frames; with <paramref name="isPlayAfterLoad"/> and an atlas, plays from frame 0.</summary>
    public void Load(bool isPlayAfterLoad)
    {
        bool loaded;
        if (!string.IsNullOrEmpty(m_atlasName))
        {
            m_animAtlas = AnimationFrames.LoadAtlas(Scene, m_atlasName);
            RefreshClips();
            m_isLoad = true;
            loaded = m_animAtlas != null;
        }
        else loaded = m_isLoad && m_animAtlas != null;

        if (isPlayAfterLoad && loaded)
        {
            m_currentFrame = 0;
            m_isPlay = true;
        }
    }

    /// <summary>One frame step when a frame's time has passed on the real-time clock. The animator calls it every frame.</summary>
    public void Update()
    {
        if (!m_isPlay && !mIsContinue) return;
        float now = Scene.Time.RealtimeSinceStartup;
        if (now < m_lastPlayFrameTime + 1f / m_framePerSec) return;
        if (m_isPlay) PlayFrame();
        else ContinueFrame();
        m_lastPlayFrameTime = now;
    }

    /// <summary>Plays from frame 0, once or looping.</summary>
    public void Play(bool loop)
    {
        m_currentFrame = 0;
        m_isLoop = loop;
        m_isPlay = true;
    }

    /// <summary>
    /// Continue mode from the current frame: <paramref name="frameLength"/> frame steps, wrapping to frame 0 at
    /// the end with <paramref name="isLoopContinue"/> (without it the end stops the animation and the callback
    /// is not called); the step after the last calls <paramref name="finishCallBack"/> and, with
    /// <paramref name="finishReset"/>, shows frame 0 again. Normal playing stops, so the steps are counted
    /// from where it was.
    /// </summary>
    public void PlayContinue(int frameLength, bool isLoopContinue, bool finishReset, Action? finishCallBack)
    {
        mContinueRestFrameLength = frameLength;
        mContinueFinishCallBack = finishCallBack;
        m_isPlay = false;
        m_isLoop = false;
        mIsContinue = true;
        mIsContinueLoop = isLoopContinue;
        mIsFinishContinueReset = finishReset;
    }

    /// <summary>Shows one frame without its events and without changing what plays.</summary>
    public void Set(int frameIdx)
    {
        if (frameIdx >= 0 && frameIdx < m_totalFrame) RefreshObj(m_animationFrames[frameIdx].GetSprite());
    }

    /// <summary>Back to frame 0, nothing playing, no finish callback.</summary>
    public void Reset()
    {
        m_currentFrame = 0;
        mContinueFinishCallBack = null;
        mIsFinishContinueReset = false;
        m_isPlay = false;
        m_isLoop = false;
        mIsContinue = false;
        mIsContinueLoop = false;
    }

    public void AddEvent(int frameIdx, Action action)
    {
        if (frameIdx >= 0 && frameIdx < m_animationFrames.Count) m_animationFrames[frameIdx].AddEvent(action);
    }

    public void RemoveEvents(int frameIdx, Action action)
    {
        if (frameIdx >= 0 && frameIdx < m_animationFrames.Count) m_animationFrames[frameIdx].RemoveEvent(action);
    }

    void PlayFrame()
    {
        if (m_animationFrames.Count > 0)
        {
            if (m_currentFrame < m_totalFrame)
            {
                RunFrame();
                return;
            }
            if (m_isLoop)
            {
                m_currentFrame = 0;
                RunFrame();
                return;
            }
        }
        m_isPlay = false;
    }

    void ContinueFrame()
    {
        int rest = mContinueRestFrameLength;
        mContinueRestFrameLength--;
        if (rest > 0 && m_animationFrames.Count > 0)
        {
            if (m_currentFrame >= m_totalFrame)
            {
                if (!mIsContinueLoop)
                {
                    mContinueRestFrameLength = 0;
                    mIsContinue = false;
                    return;
                }
                m_currentFrame = 0;
            }
            RunFrame();
            return;
        }

        mIsContinue = false;
        mContinueRestFrameLength = 0;
        mContinueFinishCallBack?.Invoke();
        if (mIsFinishContinueReset) Set(0);
    }

    void RunFrame()
    {
        var clip = m_animationFrames[m_currentFrame];
        RefreshObj(clip.GetSprite());
        clip.Action();
        m_currentFrame += 1;
    }

    void RefreshObj(Sprite sprite)
    {
        if (m_animImg != null) m_animImg.Sprite = sprite;
        if (m_animSr != null) m_animSr.Sprite = sprite;
    }

    void RefreshClips()
    {
        if (m_animAtlas == null) return;
        m_animationFrames.Clear();
        var sprites = AnimationFrames.InPlayingOrder(m_animAtlas.Sprites);
        for (int i = 0; i < sprites.Count; i++) m_animationFrames.Add(new AnimationClip2D(i, sprites[i]));
        m_totalFrame = m_animationFrames.Count;
    }
}
