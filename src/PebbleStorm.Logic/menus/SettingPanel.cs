using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Menus;

/// <summary>
/// The settings: music and sound-effect switches and volumes, written into <see cref="ConfigData"/> and
/// applied at once (the disk sees them when the records are saved), the controls page, a button that leaves the settings and
/// one that quits the game through the normal quit path, which saves the records.
/// </summary>
public sealed class SettingPanel : Panel
{
    Button? m_QuitButton;
    Button? m_ResumeButton;
    Button? m_ControlsButton;
    Toggle? m_MusicToggle;
    Toggle? m_AudioEffectToggle;
    Slider? m_MusicSlider;
    Slider? m_AudioEffectSlider;

    static ConfigData Settings => GlobalData.Instance.ConfigData;

    protected override void OnAwake()
    {
        m_QuitButton = FindInRoot<Button>("ReturnButton");
        m_ResumeButton = FindInRoot<Button>("ResumeButton");
        m_ControlsButton = FindInRoot<Button>("ControlsButton");
        m_MusicToggle = FindInRoot<Toggle>("Toggle1");
        m_AudioEffectToggle = FindInRoot<Toggle>("Toggle2");
        m_MusicSlider = FindInRoot<Slider>("Slider1");
        m_AudioEffectSlider = FindInRoot<Slider>("Slider2");

        // no listener is registered yet, so showing the saved settings plays nothing and changes nothing
        var settings = Settings;
        if (m_MusicToggle != null) m_MusicToggle.IsOn = settings.musicOn;
        if (m_AudioEffectToggle != null) m_AudioEffectToggle.IsOn = settings.audioEffectOn;
        if (m_MusicSlider != null) m_MusicSlider.Value = (float)settings.musicVolume;
        if (m_AudioEffectSlider != null) m_AudioEffectSlider.Value = (float)settings.audioEffectVolume;
    }

    protected override void AddEvents()
    {
        m_MusicToggle?.OnValueChanged.AddListener(OnMusicToggleChanged);
        m_AudioEffectToggle?.OnValueChanged.AddListener(OnAudioEffectToggleChanged);
        m_MusicSlider?.OnValueChanged.AddListener(OnMusicSliderChanged);
        m_AudioEffectSlider?.OnValueChanged.AddListener(OnAudioEffectSliderChanged);
        m_QuitButton?.OnClick.AddListener(OnQuitClick);
        m_ResumeButton?.OnClick.AddListener(OnResumeClick);
        m_ControlsButton?.OnClick.AddListener(OnControlsClick);
    }

    protected override void RemoveEvents()
    {
        m_MusicToggle?.OnValueChanged.RemoveListener(OnMusicToggleChanged);
        m_AudioEffectToggle?.OnValueChanged.RemoveListener(OnAudioEffectToggleChanged);
        m_MusicSlider?.OnValueChanged.RemoveListener(OnMusicSliderChanged);
        m_AudioEffectSlider?.OnValueChanged.RemoveListener(OnAudioEffectSliderChanged);
        m_QuitButton?.OnClick.RemoveListener(OnQuitClick);
        m_ResumeButton?.OnClick.RemoveListener(OnResumeClick);
        m_ControlsButton?.OnClick.RemoveListener(OnControlsClick);
    }

    void OnMusicToggleChanged(bool isOn)
    {
        Settings.musicOn = isOn;
        // muting, not stopping: switching music on again goes on where the tune is
        AudioPlayer.Instance.MusicMute = !isOn;
        AudioPlayer.Instance.PlayEffect("btnEffect2");
    }

    void OnAudioEffectToggleChanged(bool isOn)
    {
        Settings.audioEffectOn = isOn;
        AudioPlayer.Instance.PlayEffect("btnEffect2");
    }

    void OnMusicSliderChanged(float value)
    {
        Settings.musicVolume = value;
        AudioPlayer.Instance.MusicVolume = value;
        AudioPlayer.Instance.PlayEffect("sliderEffect");
    }

    void OnAudioEffectSliderChanged(float value)
    {
        Settings.audioEffectVolume = value;
        AudioPlayer.Instance.PlayEffect("sliderEffect");
    }

    void OnQuitClick()
    {
        AudioPlayer.Instance.PlayEffect("btnEffect1");
        Scene.Platform.Quit();
    }

    void OnControlsClick()
    {
        AudioPlayer.Instance.PlayEffect("btnEffect1");
        UIManager.Instance.Open<ControlsPanel>();
    }

    void OnResumeClick()
    {
        AudioPlayer.Instance.PlayEffect("btnEffect1");
        UIManager.Instance.Close<SettingPanel>();
    }
}
