using PebbleStorm.Engine.Logging;

namespace PebbleStorm.Engine.Audio;

/// <summary>
/// The device of runs without sound (headless, or a machine without a sound device): voices are accepted
/// and nothing is heard. It says so in the log once, at the first sound (by then the game's log listeners
/// are in place).
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    readonly EngineLog m_Log;
    readonly string m_Reason;
    int m_NextVoice;
    bool m_Announced;

    /// <param name="reason">Why there is no sound, for the log line (e.g. "no sound device was found").</param>
    public SilentAudioDevice(EngineLog log, string reason)
    {
        m_Log = log;
        m_Reason = reason;
    }

    public bool IsAudible => false;

    public int Play(AudioClip clip, double offsetSeconds, bool loop, float volume)
    {
        if (!m_Announced)
        {
            m_Announced = true;
            m_Log.Info($"Audio: {m_Reason}; the game runs silent.");
        }
        return ++m_NextVoice;
    }

    public void SetVolume(int voice, float volume) { }
    public void SetLoop(int voice, bool loop) { }
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
}
