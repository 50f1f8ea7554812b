using System.Numerics;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Logic.Rules;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Battle;

// The tutorial of a new player's first game: nine steps on a prepared board, each waiting for one gesture.
// A desktop player may answer the steps with the controller's commands too: the turn where the tap counts,
// the soft drop held, the move right and the hard drop.
public sealed partial class BattlePanel
{
    static readonly Vector3 s_CursorStart = new(117, -223, 0);
    const float CaptionFadeTime = 2f;

    void Caption(int message, bool authoredColour)
    {
        if (m_GuideTxt == null) return;
        m_GuideTxt.Text = CommonTools.GetLanguage(message);
        if (authoredColour) m_GuideTxt.Color = m_GuideColor;
    }

    void ClearCaption()
    {
        if (m_GuideTxt != null) m_GuideTxt.Text = "";
    }

    /// <summary>Fades the caption out and goes on when it is gone (at once without a caption).</summary>
    void FadeCaptionThenNext()
    {
        if (m_GuideTxt == null)
        {
            After(CaptionFadeTime, DoNextGuide);
            return;
        }
        Scene.Tweens.KillTarget(m_GuideTxt);
        m_GuideTxt.FadeTo(0, CaptionFadeTime).OnComplete(DoNextGuide);
    }

    void SetGuideButton(bool enabled)
    {
        if (m_GuideButton != null) m_GuideButton.Interactable = enabled;
    }

    void ShowCursor(Action<Node> animate)
    {
        if (m_GuideCursorTrans == null) return;
        m_GuideCursorTrans.SetActive(true);
        m_GuideCursorTrans.KillTweens();
        m_GuideCursorTrans.LocalPosition = s_CursorStart;
        animate(m_GuideCursorTrans);
    }

    void HideCursor()
    {
        m_GuideCursorTrans?.KillTweens();
        m_GuideCursorTrans?.SetActive(false);
    }

    void BeginGuide()
    {
        m_GuideStep = 1;
        m_GuideRoot?.SetActive(true);
        HideCursor();
        Caption(22, true);
        SetGuideButton(false);
        FadeCaptionThenNext();
    }

    /// <summary>
    /// One tutorial step: what is done on entering it, what is checked every frame while it lasts, whether it
    /// takes the gestures (and the turn) for itself, and whether a tap on the overlay (or the turn command)
    /// answers it.
    /// </summary>
    readonly record struct GuideStepRule(Action? OnEnter, Action? EachFrame, bool TakesGestures, bool AcceptsTap);

    /// <summary>The steps by number; step 0 is "no tutorial". Step 1 is entered by <see cref="BeginGuide"/>.</summary>
    GuideStepRule[] GuideSteps => m_GuideSteps ??=
    [
        new(null, null, false, false),
        new(null, null, false, false),
        new(DoGuide2, null, false, false),
        new(DoGuide3, UpdateGuide3, true, false),
        new(DoGuide4, null, true, true),
        new(DoGuide5, null, false, false),
        new(null, UpdateGuide6, true, false),
        new(DoGuide7, UpdateGuide7, true, false),
        new(DoGuide8, UpdateGuide8, true, false),
        new(DoGuide9, UpdateGuide9, true, false),
    ];
    GuideStepRule[]? m_GuideSteps;

    GuideStepRule CurrentGuideStep => m_GuideStep >= 0 && m_GuideStep < GuideSteps.Length ? GuideSteps[m_GuideStep] : default;

    void DoNextGuide()
    {
        m_GuideStep++;
        CurrentGuideStep.OnEnter?.Invoke();
    }

    void OnGuideButtonClick()
    {
        if (CurrentGuideStep.AcceptsTap) DoNextGuide();
    }

    void DoGuide2()
    {
        Battle.CreateGuideMatrix();
        Caption(23, true);
        FadeCaptionThenNext();
    }

    void DoGuide3()
    {
        NextRound();
        SetRunning();
        Battle.SetPreview(BrickStruct.Type.Type3, BrickStruct.SubBrickType.Red);
        UpdatePreview();
    }

    void DoGuide4()
    {
        Caption(24, true);
        ShowCursor(c => c.LocalMoveTo(new Vector3(94.2f, -194, 0), 0.8f).SetLoops(-1, LoopType.Yoyo));
        SetGuideButton(true);
    }

    void DoGuide5()
    {
        SetGuideButton(false);
        ClearCaption();
        HideCursor();
        Battle.TurnRight();
        DoNextGuide();
        SetRunning();
    }

    void DoGuide7()
    {
        if (m_GuideCursorTrans is { ActiveSelf: true }) return;
        Caption(25, false);
        ShowCursor(c => c.LocalMoveYTo(-320, 0.8f).SetLoops(-1, LoopType.Restart));
        Hold();
    }

    void DoGuide8()
    {
        Caption(26, true);
        ShowCursor(c => c.LocalMoveXTo(150, 0.8f).SetLoops(-1, LoopType.Restart));
    }

    void DoGuide9()
    {
        ClearCaption();
        HideCursor();
        SetRunning();
    }

    void UpdateGuide() => CurrentGuideStep.EachFrame?.Invoke();

    BrickStruct? Falling => Battle.GetCurrent();

    void UpdateGuide3()
    {
        if (Falling is { MinCoordY: 12 })
        {
            Hold();
            DoNextGuide();
        }
    }

    void UpdateGuide6()
    {
        if (Falling is { MinCoordY: 9 }) DoNextGuide();
    }

    void UpdateGuide7()
    {
        UpdateGuideDragDown(true);
        if (Falling is { MinCoordY: 0 })
        {
            Hold();
            DoNextGuide();
        }
    }

    void UpdateGuide8()
    {
        UpdateGuideDragRight();
        if (Falling is { CoordX: 5 })
        {
            SetRunning();
            DoNextGuide();
        }
    }

    void UpdateGuide9()
    {
        var falling = Falling;
        if (falling == null || falling.StructType != BrickStruct.Type.Type3) return;
        if (falling.MinCoordY > 12) return;
        if (falling.MinCoordY == 12 && m_StartGame)
        {
            Caption(27, true);
            ShowCursor(c => c.LocalMoveYTo(-400, 0.5f).SetLoops(-1, LoopType.Restart));
        }
        Hold();
        UpdateGuideDragDown(false);
        EndGuideIfLanded(falling);
    }

    /// <summary>
    /// The last step ends when its O, hard-dropped, lies on the floor: dropped by the step's own reading at row
    /// 12, or by the drop key before it got there (the keys stay live while the piece falls).
    /// </summary>
    void EndGuideIfLanded(BrickStruct piece)
    {
        if (m_GuideStep != GuideSteps.Length - 1 || piece.StructType != BrickStruct.Type.Type3 || piece.MinCoordY != 0) return;
        m_GuideRoot?.SetActive(false);
        HideCursor();
        m_GuideStep = 0;
        Role.haveGuide = true;
    }

    void UpdateGuideDragDown(bool speedUp)
    {
        var (hard, soft) = ReadDragDown();
        var controls = ControlManager.Instance;
        bool softHeld = controls.IsHeld(ControlManager.ControlType.SoftDrop);
        if (speedUp && softHeld && !Battle.IsSpeedUp()) soft = true;
        if (!speedUp && controls.WasGiven(ControlManager.ControlType.RunDown)) hard = true;
        if (hard || soft)
        {
            m_LastProcessInputTime = Clock;
            m_OnDragging = true;
            m_CanDrag = false;
            // the gesture is used up: the same drag step must not act again on the next reading
            m_DragDir = Vector2.Zero;
            if (!speedUp && hard)
            {
                SetRunning();
                FastDown();
            }
            else if (speedUp)
            {
                ClearCaption();
                HideCursor();
                SetRunning();
                if (softHeld) m_KeySoftDrop = true;
                SpeedUp();
            }
            return;
        }
        if (speedUp && !Battle.IsSpeedUp()) DoGuide7();
    }

    void UpdateGuideDragRight()
    {
        var n = Normalized(m_DragDir);
        bool right = n.X > 0 && MathF.Abs(n.Y) < MathF.Abs(n.X);
        if (right || ControlManager.Instance.WasGiven(ControlManager.ControlType.RunRight))
        {
            m_LastProcessInputTime = Clock;
            Battle.MoveRight();
            if (right) m_OnDragging = true;
        }
    }
}
