using System.Collections;
using PebbleStorm.Engine.Audio;
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Resources;

namespace PebbleStorm.Logic.Menus;

/// <summary>
/// Music on one looping channel, and every sound effect on a channel of its own that is removed when its
/// clip has played (also when muted: the channel and its timer exist, nothing is heard). Switches and
/// volumes come from <see cref="ConfigData"/>. The channels are components of the player's own node.
/// </summary>
public sealed class AudioPlayer : SceneSingleton<AudioPlayer>, ITPSManager
{
    public const string MusicFolder = "Audio/Music";
    public const string EffectFolder = "Audio/Effect";

    AudioSource? m_AudioSouce;
    AudioSource? m_LastEffectSource;

    /// <summary>The music channel (null before <see cref="Initialize"/>).</summary>
    public AudioSource? MusicSource => m_AudioSouce;

    /// <summary>The channel of the latest effect, while it exists.</summary>
    public AudioSource? LastEffectSource => m_LastEffectSource is { IsDestroyed: false } s ? s : null;

    static ConfigData Settings => GlobalData.Instance.ConfigData;

    /// <summary>Makes the music channel with the saved volume and mute; the records must be loaded first.</summary>
    public IEnumerator Initialize()
    {
        m_AudioSouce = Node.AddComponent<AudioSource>();
        m_AudioSouce.Volume = (float)Settings.musicVolume;
        m_AudioSouce.Mute = !Settings.musicOn;
        yield return null;
    }

    public float MusicVolume { set { if (m_AudioSouce != null) m_AudioSouce.Volume = value; } }

    public bool MusicMute { set { if (m_AudioSouce != null) m_AudioSouce.Mute = value; } }

    /// <summary>
    /// Plays the music <paramref name="name"/> from its beginning, also when it is the clip playing now;
    /// another clip is stopped and replaced first.
    /// </summary>
    public void PlayBG(string name, bool loop = true)
    {
        if (m_AudioSouce == null)
        {
            Scene.Log.Warning(string.Format("AudioPlayer: no music channel yet for \"{0}\".", name));
            return;
        }
        if (m_AudioSouce.Clip == null || m_AudioSouce.Clip.Name != name)
        {
            if (m_AudioSouce.IsPlaying) m_AudioSouce.Stop();
            m_AudioSouce.Clip = ResourceManager.Instance.LoadResource<AudioClip>(MusicFolder, name);
        }
        m_AudioSouce.Loop = loop;
        if (m_AudioSouce.Clip != null) m_AudioSouce.Play();
    }

    /// <summary>Starts the music again (from its beginning) when it has a clip and is stopped.</summary>
    public void ResumeBG()
    {
        if (m_AudioSouce is { Clip: not null, IsPlaying: false }) m_AudioSouce.Play();
    }

    /// <summary>Stops the music; the clip stays set.</summary>
    public void StopBG() => m_AudioSouce?.Stop();

    /// <summary>Plays the effect <paramref name="name"/> on a new channel, removed by a timer when the clip's length has passed.</summary>
    public void PlayEffect(string name)
    {
        var clip = ResourceManager.Instance.LoadResource<AudioClip>(EffectFolder, name);
        var source = Node.AddComponent<AudioSource>();
        m_LastEffectSource = source;
        source.Clip = clip;
        source.Volume = (float)Settings.audioEffectVolume;
        source.Mute = !Settings.audioEffectOn;
        source.Loop = false;
        if (clip != null) source.Play();
        Scene.Timers.Once(clip?.Length ?? 0f, () => Scene.Destroy(source), realTime: true);
    }

    /// <summary>Stops the latest effect, if its channel still exists.</summary>
    public void StopLastEffect() => LastEffectSource?.Stop();
}
