using System.Numerics;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Battle;

// Steering the piece: the pointer's gestures, and the commands of the controller's binding table.
// Gesture distances are in canvas units (the 720 × 1280 reference), so they feel the same in any window.
public sealed partial class BattlePanel
{
    const float GestureSpacing = 0.08f;
    const float HardDropSpeed = 20f;
    const float HardDropDistance = 40f;
    const float SoftDropDistance = 0.3f;

    // the Down key is holding a soft drop for the falling piece
    bool m_KeySoftDrop;

    public void OnBeginDrag(PointerEventData eventData) => m_LastDragPos = eventData.CanvasPosition;

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_CanDrag)
        {
            m_DragDir = Vector2.Zero;
            return;
        }
        var position = eventData.CanvasPosition;
        if (position == m_LastDragPos) return;
        m_OnDragging = true;
        m_DragDir = position - m_LastDragPos;
        m_LastDragPos = position;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        m_DragDir = Vector2.Zero;
        m_OnDragging = false;
        m_CanDrag = true;
        Battle.ResetDropDelta();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!m_OnDragging && m_CanDrag) TransformBrick();
    }

    void UpdateInputEvents()
    {
        if (!m_StartGame)
        {
            m_LastUpdateTime = Clock;
            return;
        }
        if (Clock - m_LastProcessInputTime <= GestureSpacing) return;
        if (ForbidControl())
        {
            UpdateGuide();
            return;
        }
        UpdateDragDown();
        var n = Normalized(m_DragDir);
        if (n.X > 0 && MathF.Abs(n.Y) < MathF.Abs(n.X))
        {
            m_LastProcessInputTime = Clock;
            MoveRight();
            m_OnDragging = true;
        }
        else if (n.X < 0 && MathF.Abs(n.Y) < MathF.Abs(n.X))
        {
            m_LastProcessInputTime = Clock;
            MoveLeft();
            m_OnDragging = true;
        }
    }

    static Vector2 Normalized(Vector2 v) => v == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(v);

    /// <summary>The downward gestures of the latest drag step: a fast, long flick and a plain downward step.</summary>
    (bool Hard, bool Soft) ReadDragDown()
    {
        var n = Normalized(m_DragDir);
        float since = Clock - m_LastProcessInputTime;
        float speed = since > 0 ? MathF.Abs(m_DragDir.Y) / since : float.PositiveInfinity;
        bool hard = n.Y < 0 && speed > HardDropSpeed && MathF.Abs(m_DragDir.Y) >= HardDropDistance;
        bool soft = n.Y < 0 && MathF.Abs(n.Y) >= MathF.Abs(n.X) && MathF.Abs(m_DragDir.Y) >= SoftDropDistance;
        return (hard, soft);
    }

    void UpdateDragDown()
    {
        var (hard, soft) = ReadDragDown();
        if (!hard && !soft) return;
        m_LastProcessInputTime = Clock;
        m_OnDragging = true;
        m_CanDrag = false;
        if (hard) FastDown();
        else SpeedUp();
    }

    void MoveLeft()
    {
        if (m_StartGame) Battle.MoveLeft();
    }

    void MoveRight()
    {
        if (m_StartGame) Battle.MoveRight();
    }

    void TransformBrick()
    {
        // the tutorial's tap step takes the turn key as its tap; elsewhere in the tutorial it is blocked like a tap
        if (CurrentGuideStep.AcceptsTap)
        {
            OnGuideButtonClick();
            return;
        }
        if (m_StartGame && !ForbidControl()) Battle.TurnRight();
    }

    void SpeedUp()
    {
        if (!m_StartGame) return;
        Battle.AddDropDelta();
        m_LastUpdateTime = Clock;
        UpdateBrickCoord();
    }

    void FastDown()
    {
        if (!m_StartGame) return;
        // the landing is the start of the round's settlement: nothing may start the game meanwhile
        Enter(BattlePhase.Settling);
        Battle.FastDown();
        Audio.PlayEffect("dock");
        var current = Battle.GetCurrent();
        if (current == null)
        {
            NextRound();
            return;
        }
        EndGuideIfLanded(current);
        current.PlayFastdown(m_NextRound ??= NextRound);
    }

    /// <summary>Whether the tutorial step reads the gestures itself (and a tap or the turn key do not turn).</summary>
    bool ForbidControl() => CurrentGuideStep.TakesGestures;

    /// <summary>The soft-drop command: held, the falling piece drops fast until it lands or the input is let go.</summary>
    void OnSoftDropCommand()
    {
        if (!m_StartGame) return;
        m_KeySoftDrop = true;
        SpeedUp();
    }

    void EndSoftDropOnRelease()
    {
        if (!m_KeySoftDrop || ControlManager.Instance.IsHeld(ControlManager.ControlType.SoftDrop)) return;
        m_KeySoftDrop = false;
        Battle.ResetDropDelta();
    }

    /// <summary>The pause key opens the pause dialog; the dialog itself hears the key that resumes.</summary>
    void OnPauseCommand() => PauseBattle();
}
