/*
 * Freezes the scene's scaled time while the player chooses between resuming and leaving for the
 * main menu. The opener passes a callback as the first open argument; both buttons and the bound
 * controls lead to Leave, which closes the panel and hands that callback the choice. Acting on the
 * choice is left to the callback.
 */
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Menus;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Battle;

/// <summary>The pause dialog: resume or go to the main menu. Scaled time stands still while it is open.</summary>
public sealed class PausePanel : Panel
{
    public enum DialogResult
    {
        Resume = 0,
        MainMenu = 1,
    }

    /// <summary>
    /// Non-null only while an answer is still owed; Leave uses it as its guard.
    /// </summary>
    Action<DialogResult>? m_DialogResult;
    Button? m_ResumeButton;
    Button? m_MainMenuButton;

    protected override UILayer GetDefaultLayer() => UILayer.Hud;

    protected override void OnAwake()
    {
        m_ResumeButton = FindInRoot<Button>("Panel/ResumeButton");
        m_MainMenuButton = FindInRoot<Button>("Panel/ReturnButton");
    }

    protected override void OnOpen()
    {
        // A missing or differently typed first argument gives null, and Leave then ignores every
        // click and key.
        m_DialogResult = m_Args.Length > 0 ? m_Args[0] as Action<DialogResult> : null;
        Scene.Time.TimeScale = 0;
    }

    // the pause key and both pad buttons go back to the game: the way back from a pause is the game itself
    (ControlManager.ControlType Control, Action Handler)[] ControlHandlers =>
    [
        (ControlManager.ControlType.Pause, OnResumeButtonClick),
        (ControlManager.ControlType.Confirm, OnResumeButtonClick),
        (ControlManager.ControlType.Back, OnResumeButtonClick),
    ];

    protected override void AddEvents()
    {
        m_ResumeButton?.OnClick.AddListener(OnResumeButtonClick);
        m_MainMenuButton?.OnClick.AddListener(OnMainMenuButtonClick);
        foreach (var (control, handler) in ControlHandlers) ControlManager.Instance.AddControl(control, handler);
    }

    protected override void RemoveEvents()
    {
        m_ResumeButton?.OnClick.RemoveListener(OnResumeButtonClick);
        m_MainMenuButton?.OnClick.RemoveListener(OnMainMenuButtonClick);
        // ControlHandlers builds new delegates at each read, but they equal the added ones, having
        // the same instance and method.
        if (ControlManager.HasInstance)
            foreach (var (control, handler) in ControlHandlers) ControlManager.Instance.RemoveControl(control, handler);
    }

    void OnResumeButtonClick() => Leave(DialogResult.Resume);

    void OnMainMenuButtonClick() => Leave(DialogResult.MainMenu);

    void Leave(DialogResult result)
    {
        if (m_DialogResult == null) return;
        AudioPlayer.Instance.PlayEffect("btnEffect1");
        var action = m_DialogResult;
        // Cleared before closing and invoking, so a second press finds null and the choice is
        // reported once.
        m_DialogResult = null;
        UIManager.Instance.Close<PausePanel>();
        action?.Invoke(result);
    }

    protected override void OnClose() => Scene.Time.TimeScale = 1;
}
