using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Audio;

/// <summary>
/// One audio channel: a clip, a volume, mute and loop switches. <see cref="Play"/> always starts from the
/// beginning. Playing time runs on the real-time clock (pausing the game's time scale does not pause sound),
/// and a clip that is not looped ends by itself when its length has passed and the device has played its last
/// sample: a device starts a voice at its next buffer, so the voice ends that much after the clock, and
/// stopping it on the clock would cut off its tail. Disabling or destroying the component stops it. Volume,
/// mute and loop changes reach a playing voice at once.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>
    /// How long past the clip's length a voice is waited for. Far more than any output latency; only a device
    /// that stopped pulling sound (a stalled stream) reaches it, and then nothing is heard anyway.
    /// </summary>
    public const double MaxOutputLag = 1.0;

    AudioClip? m_Clip;
    float m_Volume = 1f;
    bool m_Mute;
    bool m_Loop;
    int m_Voice;
    // the device the voice was started on: the scene may be given another one while it plays
    IAudioDevice? m_Device;
    bool m_Playing;
    double m_StartedAt;

    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            if (value == m_Clip) return;
            // a new clip does not carry on the old one's playback
            Stop();
            m_Clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => m_Volume;
        set
        {
            m_Volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (m_Voice != 0) m_Device!.SetVolume(m_Voice, HeardVolume);
        }
    }

    public bool Mute
    {
        get => m_Mute;
        set
        {
            m_Mute = value;
            if (m_Voice != 0) m_Device!.SetVolume(m_Voice, HeardVolume);
        }
    }

    public bool Loop
    {
        get => m_Loop;
        set
        {
            if (value == m_Loop) return;
            if (m_Playing && m_Clip != null && m_Loop)
            {
                // leaving a loop: the current round plays to its end
                m_StartedAt = Now - Time;
            }
            m_Loop = value;
            if (m_Voice != 0) m_Device!.SetLoop(m_Voice, value);
        }
    }

    /// <summary>Length of the clip in seconds (0 without one).</summary>
    public float Length => m_Clip?.Length ?? 0f;

    public bool IsPlaying
    {
        get
        {
            Refresh();
            return m_Playing;
        }
    }

    /// <summary>Seconds into the clip (within the current round of a loop); 0 when not playing.</summary>
    public float Time
    {
        get
        {
            Refresh();
            if (!m_Playing || m_Clip == null) return 0f;
            double elapsed = Now - m_StartedAt;
            double length = m_Clip.Length;
            return (float)(m_Loop && length > 0 ? elapsed % length : Math.Min(elapsed, length));
        }
    }

    float HeardVolume => m_Mute ? 0f : m_Volume;
    double Now => Scene.Time.RealtimeSinceStartupPrecise;

    /// <summary>Plays the clip from the beginning (restarting it when it plays already).</summary>
    public void Play()
    {
        Stop();
        if (m_Clip == null)
        {
            Scene.Log.Warning($"AudioSource on \"{Node.Path}\" has no clip to play.");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Scene.Log.Warning($"AudioSource on \"{Node.Path}\" is disabled and cannot play \"{m_Clip.Name}\".");
            return;
        }
        m_Device = Scene.Audio;
        m_Voice = m_Device.Play(m_Clip, 0, m_Loop, HeardVolume);
        m_StartedAt = Now;
        m_Playing = true;
    }

    public void Stop()
    {
        if (m_Voice != 0) m_Device!.Stop(m_Voice);
        m_Voice = 0;
        m_Device = null;
        m_Playing = false;
    }

    void Refresh()
    {
        if (!m_Playing || m_Loop || m_Clip == null) return;
        double elapsed = Now - m_StartedAt;
        if (elapsed < m_Clip.Length) return;
        if (!m_Device!.IsPlaying(m_Voice))
        {
            // played to its end: there is nothing left to stop
            m_Voice = 0;
            Stop();
        }
        else if (elapsed >= m_Clip.Length + MaxOutputLag) Stop();
    }

    protected override void Update() => Refresh();
    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();
}
