using System.Collections;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.FirstStage;

/// <summary>
/// The content update's panel, built from the program's built-in template "HotUpdatePanel" (never from an
/// archive: it must show whatever the archives hold). The ask group "AskForUpdate" offers the update; on
/// OK the progress group "UpdateProgress" shows the status text, the bar and its label while
/// <see cref="HotUpdateManager"/> works, then its own "OKButton" enters the game. The first stage's texts
/// are fixed Chinese texts.
/// </summary>
public sealed class HotUpdatePanel : Component
{
    public const string TemplateName = "HotUpdatePanel";

    public const string UpdatingText = "更新中...";
    public const string UpdatingEntryText = "更新中...\n{0}";
    public const string FailedText = "更新失败，将采用当前资源进入游戏!!!";
    public const string SucceededText = "更新成功，将采用更新后的资源进入游戏!!!";
    public const string UpToDateText = "当前客户端版本已是最新!!!";

    Node? m_AskForUpdateTrans;
    Button? m_OkButton;
    Button? m_CancelButton;
    Action<bool>? m_DialogResult;
    Action? m_OnUpdateCompleteClick;
    Node? m_UpdateProgressTrans;
    Button? m_CompleteButton;
    Slider? m_ProgressSlider;
    Label? m_ProgressLabel;
    Label? m_UpdateTips;

    protected override void Awake()
    {
        m_AskForUpdateTrans = Child("AskForUpdate");
        m_OkButton = Child("AskForUpdate/OKButton").GetComponent<Button>();
        m_CancelButton = Child("AskForUpdate/CancelButton").GetComponent<Button>();
        m_UpdateProgressTrans = Child("UpdateProgress");
        m_CompleteButton = Child("UpdateProgress/OKButton").GetComponent<Button>();
        m_UpdateTips = Child("UpdateProgress/Text").GetComponent<Label>();
        m_ProgressSlider = Child("UpdateProgress/Slider").GetComponent<Slider>();
        m_ProgressLabel = Child("UpdateProgress/Slider/Text").GetComponent<Label>();
        m_CompleteButton?.Node.SetActive(false);
    }

    Node Child(string path) =>
        Node.Find(path) ?? throw new InvalidOperationException($"The template \"{TemplateName}\" has no node \"{path}\".");

    protected override void Start()
    {
        m_OkButton?.OnClick.AddListener(OnOkClick);
        m_CancelButton?.OnClick.AddListener(OnCancelClick);
        m_CompleteButton?.OnClick.AddListener(OnCompleteClick);
    }

    protected override void OnDestroy()
    {
        m_OkButton?.OnClick.RemoveListener(OnOkClick);
        m_CancelButton?.OnClick.RemoveListener(OnCancelClick);
        m_CompleteButton?.OnClick.RemoveListener(OnCompleteClick);
        if (HotUpdateManager.HasInstance && HotUpdateManager.Instance.updateReporter?.Target == this)
            HotUpdateManager.Instance.updateReporter = null;
    }

    /// <summary>Keeps both callbacks and shows the ask group.</summary>
    public void AskForUpdate(Action<bool> dialogResult, Action onUpdateCompleteClick)
    {
        m_DialogResult = dialogResult;
        m_OnUpdateCompleteClick = onUpdateCompleteClick;
        m_AskForUpdateTrans?.SetActive(true);
    }

    void OnOkClick()
    {
        m_DialogResult?.Invoke(true);
        m_AskForUpdateTrans?.SetActive(false);
        m_UpdateProgressTrans?.SetActive(true);
        HotUpdateManager.Instance.updateReporter = UpdateProgress;
        StartCoroutine(StartUpdate());
    }

    void OnCancelClick()
    {
        m_DialogResult?.Invoke(false);
        m_AskForUpdateTrans?.SetActive(false);
    }

    void OnCompleteClick() => m_OnUpdateCompleteClick?.Invoke();

    /// <summary>Shows the progress: the bar, "downloaded/total" in readable sizes, and the entry under the status text.</summary>
    public void UpdateProgress(float progress, float downloadedSize, float totalSize, string updateEntry)
    {
        if (m_ProgressSlider != null) m_ProgressSlider.Value = progress;
        if (m_ProgressLabel != null)
            m_ProgressLabel.Text = string.Format("{0}/{1}", AssetEntry.GetReadableSizeString((long)downloadedSize), AssetEntry.GetReadableSizeString((long)totalSize));
        if (m_UpdateTips != null) m_UpdateTips.Text = string.Format(UpdatingEntryText, updateEntry);
    }

    IEnumerator StartUpdate()
    {
        if (m_UpdateTips != null) m_UpdateTips.Text = UpdatingText;
        var manager = HotUpdateManager.Instance;
        yield return manager.Initialize();
        string text;
        if (!manager.UpdateComplete) text = FailedText;
        else if (manager.NeedUpdate) text = SucceededText;
        else
        {
            text = UpToDateText;
            m_ProgressSlider?.Node.SetActive(false);
        }
        if (m_UpdateTips != null) m_UpdateTips.Text = text;
        m_CompleteButton?.Node.SetActive(true);
    }
}
