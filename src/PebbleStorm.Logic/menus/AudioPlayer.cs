using System.Collections;
using PebbleStorm.Engine.Audio;
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Data;
using PebbleStorm.Logic.Resources;

namespace PebbleStorm.Logic.Menus;

/// <summary>
/// Music on one looping channel, and every sound effect on a channel of its own for as long as its clip
/// plays (also when muted: the channel plays, nothing is heard). Switches and volumes come from
/// <see cref="ConfigData"/>. The channels are components of the player's own node. An effect's channel is
/// free again once the sound device has played the clip's last sample, and the next effect reuses it:
/// releasing it on a timer would cut the tail of a clip that the device started a buffer late, and a new
/// component per sound would make every sound cost garbage.
/// </summary>
public sealed class AudioPlayer : SceneSingleton<AudioPlayer>, ITPSManager
{
    public const string MusicFolder = "Audio/Music";
    public const string EffectFolder = "Audio/Effect";
    // the effect channels made with the music channel: as many sounds as a battle plays at once, so that the
    // first burst of overlapping sounds makes no channel mid-game
    const int EffectChannelsAhead = 8;

    AudioSource? m_AudioSouce;
    AudioSource? m_LastEffectSource;
    readonly List<AudioSource> m_EffectSources = new();

    /// <summary>The music channel (null before <see cref="Initialize"/>).</summary>
    public AudioSource? MusicSource => m_AudioSouce;

    /// <summary>The channel of the latest effect, while it plays.</summary>
    public AudioSource? LastEffectSource => m_LastEffectSource is { IsDestroyed: false, IsPlaying: true } s ? s : null;

    /// <summary>The effect channels playing now, oldest channel first.</summary>
    public IEnumerable<AudioSource> PlayingEffects => m_EffectSources.Where(s => !s.IsDestroyed && s.IsPlaying);

    static ConfigData Settings => GlobalData.Instance.ConfigData;

    /// <summary>Makes the music channel with the saved volume and mute; the records must be loaded first.</summary>
    public IEnumerator Initialize()
    {
        m_AudioSouce = Node.AddComponent<AudioSource>();
        m_AudioSouce.Volume = (float)Settings.musicVolume;
        m_AudioSouce.Mute = !Settings.musicOn;
        for (int i = m_EffectSources.Count; i < EffectChannelsAhead; i++) m_EffectSources.Add(Node.AddComponent<AudioSource>());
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

    /// <summary>Plays the effect <paramref name="name"/> on a channel of its own (a free one, or a new one when all play).</summary>
    public void PlayEffect(string name)
    {
        var clip = ResourceManager.Instance.LoadResource<AudioClip>(EffectFolder, name);
        var source = FreeEffectSource();
        m_LastEffectSource = source;
        source.Clip = clip;
        source.Volume = (float)Settings.audioEffectVolume;
        source.Mute = !Settings.audioEffectOn;
        source.Loop = false;
        if (clip != null) source.Play();
    }

    AudioSource FreeEffectSource()
    {
        foreach (var source in m_EffectSources)
            if (!source.IsDestroyed && !source.IsPlaying) return source;
        m_EffectSources.RemoveAll(s => s.IsDestroyed);
        var fresh = Node.AddComponent<AudioSource>();
        m_EffectSources.Add(fresh);
        return fresh;
    }

    /// <summary>Stops the latest effect, if it still plays.</summary>
    public void StopLastEffect() => LastEffectSource?.Stop();
}
