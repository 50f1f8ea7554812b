using System.Numerics;
using PebbleStorm.Engine.Effects;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Shell;
using PebbleStorm.Logic.Widgets;

namespace PebbleStorm.Logic.Rules;

/// <summary>
/// The component of one brick: its type, its cell, and its effects (destroy burst, hard-drop flash, floating
/// score) and face, which are loaded once, on the brick's first frame, and reused for its whole life.
/// Bricks come from <see cref="BrickPool"/> and go back to it; the rules never create or destroy one.
/// </summary>
public sealed class BrickObject : Component
{
    /// <summary>The ten colours, and the ghost look of each (colour + 10).</summary>
    public enum Type
    {
        BrickBlue = 0,
        BrickGreen = 1,
        BrickYellow = 2,
        BrickRed = 3,
        BrickBlack = 4,
        BrickGray = 5,
        BrickPink = 6,
        BrickViolet = 7,
        BrickWhite = 8,
        BrickOrange = 9,
        BrickMirrorBlue = 10,
        BrickMirrorGreen = 11,
        BrickMirrorYellow = 12,
        BrickMirrorRed = 13,
        BrickMirrorBlack = 14,
        BrickMirrorGray = 15,
        BrickMirrorPink = 16,
        BrickMirrorViolet = 17,
        BrickMirrorWhite = 18,
        BrickMirrorOrange = 19,
    }

    const string FastDownEffectName = "UI_fastdown";
    const float FastDownTime = 0.4f;
    const float PunchTime = 0.2f;

    UIEffect? m_DestroyEffect;
    UIEffect? m_FastDownEffect;
    BrickAction? m_Action;
    ScoreEffect? m_ScoreEffect;
    bool m_EnableAction = true;
    bool m_SetUp;

    public Type BrickType
    {
        get => m_BrickType;
        set
        {
            if (m_BrickType == value) return;
            m_BrickType = value;
            m_SlotNames = null;
        }
    }

    Type m_BrickType;

    /// <summary>The brick's cell (whole numbers).</summary>
    public Vector2 Coord { get; set; }

    string?[]? m_SlotNames;

    /// <summary>The node's name in slot <paramref name="index"/> of a piece ("BrickBlue2"), made once per brick and slot.</summary>
    public string SlotName(int index)
    {
        m_SlotNames ??= new string?[GlobalConst.MAX_BRICK_STRUCT_LENGTH];
        if (index >= m_SlotNames.Length) return BrickType.ToString() + index;
        return m_SlotNames[index] ??= BrickType.ToString() + index;
    }

    /// <summary>Whether the face may animate; passed on to the face, which heeds it at its next restart.</summary>
    public bool enableAction
    {
        get => m_EnableAction;
        set
        {
            m_EnableAction = value;
            if (m_Action != null) m_Action.canAction = value;
        }
    }

    /// <summary>The face, once the brick has been shown (none for black and ghost bricks).</summary>
    public BrickAction? Action => m_Action;
    public UIEffect? DestroyEffect => m_DestroyEffect;
    public UIEffect? FastDownEffect => m_FastDownEffect;
    public ScoreEffect? ScoreLabel => m_ScoreEffect;

    // ---- scores ----------------------------------------------------------------------------------------

    public static int GetScore(Type type) => type switch
    {
        Type.BrickBlue => 4,
        Type.BrickGreen => 2,
        Type.BrickYellow => 1,
        Type.BrickRed => 3,
        Type.BrickPink => 5,
        Type.BrickViolet => 5,
        Type.BrickWhite => 1,
        Type.BrickOrange => 5,
        _ => 0,
    };

    public static int GetTotalScore(List<BrickObject> brickObjects)
    {
        int total = 0;
        foreach (var b in brickObjects) total += GetScore(b.BrickType);
        return total;
    }

    /// <summary>The ghost look of a colour.</summary>
    public static Type GetMirrorType(Type colour) => (Type)((int)colour % 10 + 10);

    static string? GetDestroyEffectName(Type type) => type switch
    {
        Type.BrickBlue => "UI_boomblue",
        Type.BrickGreen => "UI_boomgreen",
        Type.BrickYellow => "UI_boomyellow",
        Type.BrickRed => "UI_boomred",
        Type.BrickBlack => "UI_boomblack",
        Type.BrickGray => "UI_boomgray",
        Type.BrickPink => "UI_boompink",
        Type.BrickViolet => "UI_boomviolet",
        Type.BrickWhite => "UI_boomwhite",
        Type.BrickOrange => "UI_boomorange",
        _ => null,
    };

    static string? GetScoreEffectName(Type type) => type switch
    {
        Type.BrickBlue => "BlueScoreEffect",
        Type.BrickGreen => "GreenScoreEffect",
        Type.BrickYellow => "YellowScoreEffect",
        Type.BrickRed => "RedScoreEffect",
        Type.BrickBlack => "BlackScoreEffect",
        Type.BrickGray => "GrayScoreEffect",
        Type.BrickPink => "PinkScoreEffect",
        Type.BrickViolet => "VioletScoreEffect",
        Type.BrickWhite => "WhiteScoreEffect",
        Type.BrickOrange => "OrangeScoreEffect",
        _ => null,
    };

    BrickAction? AddFace() => BrickType switch
    {
        Type.BrickBlue => Node.AddComponent<BrickBlue>(),
        Type.BrickGreen => Node.AddComponent<BrickGreen>(),
        Type.BrickYellow => Node.AddComponent<BrickYellow>(),
        Type.BrickRed => Node.AddComponent<BrickRed>(),
        Type.BrickGray => Node.AddComponent<BrickGray>(),
        Type.BrickPink => Node.AddComponent<BrickPink>(),
        Type.BrickViolet => Node.AddComponent<BrickViolet>(),
        Type.BrickWhite => Node.AddComponent<BrickWhite>(),
        Type.BrickOrange => Node.AddComponent<BrickOrange>(),
        _ => null,
    };

    float GetDestroyEffectTime() => BrickType == Type.BrickBlack ? 1.3f : 0.8f;

    // ---- set-up ----------------------------------------------------------------------------------------

    protected override void Start() => SetUp();

    /// <summary>
    /// Loads the effects and adds the face. It runs on the brick's first frame; a brick that is destroyed or
    /// flashed before that frame (grown and cleared in one settlement) sets itself up on the spot instead.
    /// </summary>
    void SetUp()
    {
        if (m_SetUp) return;
        m_SetUp = true;

        var destroyName = GetDestroyEffectName(BrickType);
        if (destroyName != null)
        {
            m_DestroyEffect = BrickPool.Assets.LoadEffect(destroyName, Node);
            m_ScoreEffect = BrickPool.Assets.LoadScoreLabel(GetScoreEffectName(BrickType)!, Node);
            m_Action = AddFace();
        }

        m_FastDownEffect = BrickPool.Assets.LoadEffect(FastDownEffectName, Node);
        m_FastDownEffect?.Node.SetActive(false);

        if (m_ScoreEffect != null)
        {
            m_ScoreEffect.Node.SetActive(false);
            m_ScoreEffect.SetScore(GetScore(BrickType));
        }
        m_DestroyEffect?.Node.SetActive(false);
        if (m_Action != null) m_Action.canAction = m_EnableAction;
    }

    /// <summary>
    /// Does now what the brick's first use would do (effects loaded, face made with its loops, the squash, the
    /// popup's and the bursts' tweens and timers, room for the particles, its names in a piece), so that a brick made ahead of play
    /// costs nothing when play first takes it. The effects are loaded while the brick is hidden, so none of
    /// them starts playing; nothing moves, and the face is left still.
    /// </summary>
    internal void Prepare()
    {
        bool shown = Node.ActiveSelf;
        Node.SetActive(false);
        SetUp();
        foreach (var effect in new[] { m_DestroyEffect, m_FastDownEffect })
        {
            if (effect == null) continue;
            effect.Prepare();
            foreach (var emitter in effect.Node.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) emitter.Reserve();
        }
        m_ScoreEffect?.Prepare();
        m_OnDestroyEnd ??= OnDestroyEnd;
        m_ReturnScoreLabel ??= ReturnScoreLabel;
        for (int slot = 0; slot < GlobalConst.MAX_BRICK_STRUCT_LENGTH; slot++) SlotName(slot);
        foreach (var depth in Node.GetComponentsInChildren<UISortingDepth>(includeInactive: true)) depth.Apply();
        Node.SetActive(true);
        m_Action?.Prepare();
        PlayPunchAnim();
        m_Punch!.Kill();
        Node.SetActive(shown);
    }

    // ---- effects ---------------------------------------------------------------------------------------

    /// <summary>
    /// A destroy burst plays on the board node, away from its brick. A battle that closes calls its bursts home
    /// (<see cref="CallBurstHome"/>); a burst lost all the same, its board destroyed under it, is loaded anew
    /// rather than played when it no longer exists and its end would never come.
    /// </summary>
    void RestoreLostEffects()
    {
        if (m_DestroyEffect is { IsDestroyed: true })
        {
            m_DestroyEffect = BrickPool.Assets.LoadEffect(GetDestroyEffectName(BrickType)!, Node);
            m_DestroyEffect?.Node.SetActive(false);
        }
        if (m_ScoreEffect is { IsDestroyed: true })
        {
            m_ScoreEffect = BrickPool.Assets.LoadScoreLabel(GetScoreEffectName(BrickType)!, Node);
            if (m_ScoreEffect != null)
            {
                m_ScoreEffect.Node.SetActive(false);
                m_ScoreEffect.SetScore(GetScore(BrickType));
            }
        }
        if (m_FastDownEffect is { IsDestroyed: true })
        {
            m_FastDownEffect = BrickPool.Assets.LoadEffect(FastDownEffectName, Node);
            m_FastDownEffect?.Node.SetActive(false);
        }
    }

    /// <summary>Flashes for 0.4 s and calls <paramref name="onPlayComplete"/> at once, while the flash plays on.</summary>
    public void PlayFastDown(Action? onPlayComplete)
    {
        SetUp();
        RestoreLostEffects();
        m_FastDownEffect?.Play(FastDownTime, null);
        onPlayComplete?.Invoke();
    }

    /// <summary>
    /// Plays the destroy burst under <paramref name="parent"/> and shows the floating score. Both leave the
    /// brick's node, so the brick may go back to its pool at once while they play.
    /// </summary>
    public void PlayDestroy(Node parent, Action? onPlayComplete)
    {
        SetUp();
        RestoreLostEffects();
        if (m_DestroyEffect == null)
        {
            onPlayComplete?.Invoke();
            return;
        }
        m_DestroyEffect.Node.SetParent(parent, true);
        // the burst's end is one delegate made once; a burst played again before its end replaces that end
        m_OnDestroyed = onPlayComplete;
        m_DestroyEffect.Play(GetDestroyEffectTime(), m_OnDestroyEnd ??= OnDestroyEnd);

        // a brick worth nothing (the bomb's and the continue's black ones, grey ones) pops no "0"
        if (m_ScoreEffect != null && GetScore(BrickType) > 0)
        {
            var label = m_ScoreEffect.Node;
            var at = Node.Position;
            UILayerManager.Instance.SetLayer(label, UILayer.Hud);
            label.Position = at;
            // the label comes home when its pop ends, also when the destroy effect never ends (its board closed)
            m_ScoreEffect.OnHidden = m_ReturnScoreLabel ??= ReturnScoreLabel;
            label.SetActive(true);
        }
    }

    /// <summary>
    /// Brings a burst that still plays away from the brick back under it at once, hidden and without its end's
    /// callback: the board it plays on is closing and would take it along.
    /// </summary>
    public void CallBurstHome()
    {
        if (m_DestroyEffect is not { IsDestroyed: false, IsPlaying: true } burst) return;
        m_OnDestroyed = null;
        burst.Stop();
        burst.Node.SetParent(Node);
        burst.Node.LocalPosition = Vector3.Zero;
    }

    Action? m_OnDestroyed;
    Action? m_OnDestroyEnd;
    Action? m_ReturnScoreLabel;

    void OnDestroyEnd()
    {
        var onPlayComplete = m_OnDestroyed;
        m_OnDestroyed = null;
        PlayDestroyComplete(onPlayComplete);
    }

    void PlayDestroyComplete(Action? onPlayComplete)
    {
        onPlayComplete?.Invoke();
        if (m_DestroyEffect != null && !m_DestroyEffect.IsDestroyed)
        {
            m_DestroyEffect.Node.SetParent(Node);
            m_DestroyEffect.Node.LocalPosition = Vector3.Zero;
            m_DestroyEffect.Node.SetActive(false);
        }
        ReturnScoreLabel();
    }

    void ReturnScoreLabel()
    {
        if (m_ScoreEffect == null || m_ScoreEffect.IsDestroyed || Node.IsDestroyed) return;
        m_ScoreEffect.Node.SetParent(Node);
        m_ScoreEffect.Node.LocalPosition = Vector3.Zero;
    }

    Sequence? m_Punch;

    /// <summary>
    /// The squash when a piece locks: a sideways punch, then an upright one. It is made once and played again
    /// at every lock; a lock that comes while the last squash still plays makes a second one beside it.
    /// </summary>
    public void PlayPunchAnim()
    {
        if (m_Punch != null && m_Punch.Replay()) return;
        var sequence = Scene.Tweens.Sequence();
        m_Punch = sequence;
        sequence.Insert(0, Node.PunchScale(new Vector3(0.2f, 0, 0), PunchTime, 10, 1));
        sequence.Insert(PunchTime, Node.PunchScale(new Vector3(0, 0.2f, 0), PunchTime, 10, 1));
        // the pool stops the brick's own tweens when it takes the brick back; the sequence goes with them
        sequence.SetTarget(Node);
    }

    public void ResetAction() => m_Action?.ResetAction();

    public void StopAction() => m_Action?.StopAction();
}
