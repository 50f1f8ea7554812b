using PebbleStorm.Engine.Audio;

namespace PebbleStorm.Desktop.Audio;

/// <summary>
/// The voices of the game mixed into one interleaved stereo float stream at <see cref="OutputRate"/>:
/// clips of any rate are resampled linearly, loops wrap sample-exactly (music loops without a seam), mono
/// plays on both sides, and any number of effects overlap. The game thread adds, changes and removes voices;
/// the audio thread calls <see cref="Mix"/>; a lock keeps them apart, held only for list work and one buffer.
/// </summary>
public sealed class AudioMixer : IAudioDevice
{
    public const int OutputRate = 44100;

    sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public double Position;
        public double Step;
        public bool Loop;
        public float Volume;
    }

    readonly object m_Lock = new();
    readonly List<Voice> m_Voices = new();
    int m_NextId;

    public bool IsAudible => true;

    public int Play(AudioClip clip, double offsetSeconds, bool loop, float volume)
    {
        var voice = new Voice
        {
            Clip = clip,
            Position = Math.Clamp(offsetSeconds, 0, clip.Length) * clip.SampleRate,
            Step = (double)clip.SampleRate / OutputRate,
            Loop = loop,
            Volume = volume,
        };
        lock (m_Lock)
        {
            if (++m_NextId <= 0) m_NextId = 1;
            voice.Id = m_NextId;
            m_Voices.Add(voice);
        }
        return voice.Id;
    }

    public void SetVolume(int voice, float volume)
    {
        lock (m_Lock)
            if (Find(voice) is { } v) v.Volume = volume;
    }

    public void SetLoop(int voice, bool loop)
    {
        lock (m_Lock)
            if (Find(voice) is { } v) v.Loop = loop;
    }

    public void Stop(int voice)
    {
        lock (m_Lock)
            if (Find(voice) is { } v) m_Voices.Remove(v);
    }

    /// <summary>Voices still sounding (finished ones leave by themselves).</summary>
    public int VoiceCount
    {
        get { lock (m_Lock) return m_Voices.Count; }
    }

    Voice? Find(int id)
    {
        foreach (var v in m_Voices)
            if (v.Id == id) return v;
        return null;
    }

    /// <summary>Fills an interleaved stereo buffer with the next stretch of every voice.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (m_Lock)
        {
            for (int i = m_Voices.Count - 1; i >= 0; i--)
                if (!MixVoice(m_Voices[i], output)) m_Voices.RemoveAt(i);
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>Adds one voice; false once it has reached its end.</summary>
    static bool MixVoice(Voice v, Span<float> output)
    {
        var samples = v.Clip.Samples;
        int channels = v.Clip.Channels;
        int frames = v.Clip.Frames;
        if (frames == 0) return false;
        float volume = v.Volume;
        int right = channels > 1 ? 1 : 0;
        for (int o = 0; o + 1 < output.Length; o += 2)
        {
            if (v.Position >= frames)
            {
                if (!v.Loop) return false;
                v.Position %= frames;
            }
            int f0 = (int)v.Position;
            // between the last frame and the first of a loop the sound goes on; at a clip's end it holds
            int f1 = f0 + 1 < frames ? f0 + 1 : v.Loop ? 0 : f0;
            float t = (float)(v.Position - f0);
            int a = f0 * channels, b = f1 * channels;
            output[o] += (samples[a] + (samples[b] - samples[a]) * t) * volume;
            output[o + 1] += (samples[a + right] + (samples[b + right] - samples[a + right]) * t) * volume;
            v.Position += v.Step;
        }
        return v.Loop || v.Position < frames;
    }
}
