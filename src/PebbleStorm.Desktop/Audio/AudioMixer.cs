using PebbleStorm.Engine.Audio;
using PebbleStorm.Engine.Logging;

namespace PebbleStorm.Desktop.Audio;

/// <summary>
/// The voices of the game mixed into one interleaved stereo float stream at <see cref="OutputRate"/>:
/// clips of any rate are resampled linearly, loops wrap sample-exactly (music loops without a seam), mono
/// plays on both sides, and any number of effects overlap. A voice plays every sample of its clip from the
/// next buffer on and reports its end through <see cref="IsPlaying"/>; a stopped voice fades out over
/// <see cref="FadeFrames"/> instead of stepping to silence, and volume changes glide over a few milliseconds
/// (a mute is a volume of 0). The sum goes through a <see cref="PeakLimiter"/>, so effects over loud music
/// never clip, while a mix that stays under full scale passes unchanged.
/// The game thread adds, changes and removes voices; the audio thread calls <see cref="Mix"/>; a lock keeps
/// them apart, held only for list work and one buffer. Voices are reused, so playing a sound allocates nothing
/// once the mixer has warmed up.
/// </summary>
public sealed class AudioMixer : IAudioDevice
{
    public const int OutputRate = 44100;
    /// <summary>A stop fades over 10 ms: short enough to feel instant, long enough not to click.</summary>
    public const int FadeFrames = OutputRate / 100;
    /// <summary>A volume change glides at most this far a frame (full scale in 10 ms).</summary>
    const float VolumeGlide = 1f / (OutputRate / 100);

    sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public double Position;
        public double Step;
        public bool Loop;
        public float Volume;
        public float Gain; // the volume heard now, gliding towards Volume
        public int FadeLeft; // frames of the fade-out still to play; -1 while not stopped
    }

    readonly object m_Lock = new();
    readonly List<Voice> m_Voices = new();
    readonly Stack<Voice> m_Spare = new();
    readonly PeakLimiter m_Limiter = new();
    readonly EngineLog? m_Log;
    readonly string? m_DeviceName;
    int m_NextId;
    bool m_Announced;

    /// <param name="log">Where the first sound names <paramref name="deviceName"/>, once (by then the game's log listeners are in place).</param>
    public AudioMixer(EngineLog? log = null, string? deviceName = null)
    {
        m_Log = log;
        m_DeviceName = deviceName;
    }

    public bool IsAudible => true;

    /// <summary>Frames between a voice's sample reaching the mix and leaving <see cref="Mix"/> (the limiter's look-ahead).</summary>
    public int LatencyFrames => m_Limiter.LookAheadFrames;

    public int Play(AudioClip clip, double offsetSeconds, bool loop, float volume)
    {
        if (!m_Announced && m_Log != null)
        {
            m_Announced = true;
            m_Log.Info($"Audio: playing through {m_DeviceName ?? "the sound device"}.");
        }
        // a clip read from a file decodes here, on the game thread, rather than in the middle of a buffer
        _ = clip.Samples;
        lock (m_Lock)
        {
            var voice = m_Spare.Count > 0 ? m_Spare.Pop() : new Voice();
            if (++m_NextId <= 0) m_NextId = 1;
            voice.Id = m_NextId;
            voice.Clip = clip;
            voice.Position = Math.Clamp(offsetSeconds, 0, clip.Length) * clip.SampleRate;
            voice.Step = (double)clip.SampleRate / OutputRate;
            voice.Loop = loop;
            voice.Volume = volume;
            voice.Gain = volume;
            voice.FadeLeft = -1;
            m_Voices.Add(voice);
            return voice.Id;
        }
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
            if (Find(voice) is { } v) v.FadeLeft = FadeFrames;
    }

    public bool IsPlaying(int voice)
    {
        lock (m_Lock) return Find(voice) != null;
    }

    /// <summary>Fades every voice out, as at quit.</summary>
    public void StopAll()
    {
        lock (m_Lock)
            foreach (var v in m_Voices)
                if (v.FadeLeft < 0) v.FadeLeft = FadeFrames;
    }

    /// <summary>Voices still sounding, fading ones included (finished ones leave by themselves).</summary>
    public int VoiceCount
    {
        get { lock (m_Lock) return m_Voices.Count; }
    }

    // a voice that is stopping is gone as far as the game is concerned: its id is free to be forgotten
    Voice? Find(int id)
    {
        foreach (var v in m_Voices)
            if (v.Id == id && v.FadeLeft < 0) return v;
        return null;
    }

    /// <summary>Fills an interleaved stereo buffer with the next stretch of every voice.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (m_Lock)
        {
            for (int i = m_Voices.Count - 1; i >= 0; i--)
            {
                var v = m_Voices[i];
                if (MixVoice(v, output)) continue;
                m_Voices.RemoveAt(i);
                v.Clip = null!;
                m_Spare.Push(v);
            }
        }
        m_Limiter.Process(output);
    }

    /// <summary>Adds one voice; false once it has reached its end or its fade-out is over.</summary>
    static bool MixVoice(Voice v, Span<float> output)
    {
        var samples = v.Clip.Samples;
        int channels = v.Clip.Channels;
        int frames = v.Clip.Frames;
        if (frames == 0) return false;
        int right = channels > 1 ? 1 : 0;
        for (int o = 0; o + 1 < output.Length; o += 2)
        {
            if (v.Position >= frames)
            {
                if (!v.Loop) return false;
                v.Position %= frames;
            }
            if (v.Gain != v.Volume)
                v.Gain = Math.Abs(v.Volume - v.Gain) <= VolumeGlide ? v.Volume : v.Gain + (v.Volume > v.Gain ? VolumeGlide : -VolumeGlide);
            float gain = v.Gain;
            if (v.FadeLeft >= 0)
            {
                if (v.FadeLeft == 0) return false;
                // a raised cosine: it leaves the sound without a corner and reaches silence without one
                gain *= 0.5f * (1f - MathF.Cos(MathF.PI * v.FadeLeft / FadeFrames));
                v.FadeLeft--;
            }
            int f0 = (int)v.Position;
            // between the last frame and the first of a loop the sound goes on; at a clip's end it holds
            int f1 = f0 + 1 < frames ? f0 + 1 : v.Loop ? 0 : f0;
            float t = (float)(v.Position - f0);
            int a = f0 * channels, b = f1 * channels;
            output[o] += (samples[a] + (samples[b] - samples[a]) * t) * gain;
            output[o + 1] += (samples[a + right] + (samples[b + right] - samples[a + right]) * t) * gain;
            v.Position += v.Step;
        }
        return v.Loop || v.Position < frames;
    }
}
