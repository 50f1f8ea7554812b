using PebbleStorm.Desktop.Audio;
using PebbleStorm.Engine.Audio;
using PebbleStorm.Engine.SceneGraph;
using static PebbleStorm.Desktop.Tests.Audio.ShippedClips;

namespace PebbleStorm.Desktop.Tests.Audio;

/// <summary>
/// The shipped clips played through the mixer offline, as the sound device would hear them, and compared with
/// the clips themselves.
/// </summary>
public class MixerRenderTests
{
    const int Rate = AudioMixer.OutputRate;

    /// <summary>
    /// The game and the sound device side by side: the scene steps 60 frames a second on its clock, while the
    /// mixer is asked for 1024-frame buffers on its own schedule, as raylib's audio thread asks. Everything
    /// mixed is kept in <see cref="Output"/> (interleaved stereo).
    /// </summary>
    sealed class Rig
    {
        public const int BufferFrames = 1024;
        public readonly Scene Scene = TestScene.Create();
        public readonly AudioMixer Mixer = new();
        public readonly List<float> Output = new();
        readonly float[] m_Buffer = new float[BufferFrames * 2];
        double m_GameTime;
        double m_AudioTime;

        /// <param name="bufferPhase">Frames of sound between the first game frame and the first buffer.</param>
        public Rig(int bufferPhase)
        {
            Scene.Audio = Mixer;
            m_AudioTime = bufferPhase / (double)Rate;
        }

        public AudioSource Source(AudioClip clip)
        {
            var source = new Node("Player", Scene).AddComponent<AudioSource>();
            source.Clip = clip;
            return source;
        }

        /// <summary>Where the first sample of a voice started now comes out: the start of the next buffer, behind the limiter's look-ahead.</summary>
        public int NextStart => Output.Count / 2 + Mixer.LatencyFrames;

        /// <summary>Runs game frames for <paramref name="seconds"/>, with every buffer that falls due before a frame mixed before it.</summary>
        public void Run(double seconds, Action? afterEachFrame = null)
        {
            double end = m_GameTime + seconds;
            while (m_GameTime < end - 1e-9)
            {
                while (m_AudioTime <= m_GameTime)
                {
                    Mixer.Mix(m_Buffer);
                    Output.AddRange(m_Buffer);
                    m_AudioTime += BufferFrames / (double)Rate;
                }
                Scene.Step(1f / 60);
                m_GameTime += 1.0 / 60;
                afterEachFrame?.Invoke();
            }
        }

        public float Left(int frame) => Output[frame * 2];
        public float Right(int frame) => Output[frame * 2 + 1];
    }

    public static TheoryData<string, int, int> EffectStarts()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var name in new[] { "btnEffect1", "dock", "fail" })
            foreach (var (phase, frame) in new[] { (0, 0), (1, 1), (512, 2), (1023, 3), (700, 5) })
                data.Add(name, phase, frame);
        return data;
    }

    [Theory]
    [MemberData(nameof(EffectStarts))]
    public void An_effect_started_anywhere_within_a_buffer_plays_every_sample_and_ends_the_way_its_clip_does(string name, int bufferPhase, int startFrame)
    {
        var clip = Effect(name);
        var rig = new Rig(bufferPhase);
        rig.Run(startFrame / 60.0 + 0.001);
        var source = rig.Source(clip);
        source.Volume = 0.9f;
        source.Play();
        int start = rig.NextStart;

        // the channel's clean-up comes as soon as it says it has finished: the next sound takes it over, here the
        // channel is simply destroyed, which stops whatever it still played
        bool cleanedUp = false;
        rig.Run(clip.Length + 0.5, () =>
        {
            if (cleanedUp || source.IsPlaying) return;
            cleanedUp = true;
            rig.Scene.Destroy(source);
        });
        rig.Run(0.1);
        Assert.True(cleanedUp);

        for (int i = 0; i < clip.Frames; i++)
        {
            float expected = clip.Samples[i] * 0.9f;
            if (rig.Left(start + i) != expected || rig.Right(start + i) != expected)
                Assert.Fail($"Frame {i} of {clip.Frames} of \"{name}\" came out as {rig.Left(start + i)} instead of {expected}.");
        }
        for (int f = 0; f < rig.Output.Count / 2; f++)
            if (f < start || f >= start + clip.Frames) Assert.True(rig.Left(f) == 0 && rig.Right(f) == 0, $"sound outside the clip at frame {f - start}");
        // the sound reaches silence the way its clip fades out: the step from its last frame heard into the
        // silence after it is no larger than the steps of the clip's own fade
        int end = start + clip.Frames;
        float lastStep = Math.Abs(rig.Left(end) - rig.Left(end - 1));
        float ownTailStep = 0;
        for (int i = clip.Frames - Rate / 100; i < clip.Frames; i++) ownTailStep = Math.Max(ownTailStep, Math.Abs(clip.Samples[i] - clip.Samples[i - 1]));
        Assert.True(lastStep <= ownTailStep * 0.9f + 1e-6f, $"\"{name}\" steps {lastStep} into silence; its own fade steps at most {ownTailStep}");
    }

    public static TheoryData<string, string> EffectsOverMusic()
    {
        var data = new TheoryData<string, string>();
        foreach (var tune in Music)
            foreach (var effect in Effects) data.Add(tune, effect);
        return data;
    }

    [Theory]
    [MemberData(nameof(EffectsOverMusic))]
    public void An_effect_on_the_loudest_moment_of_the_music_never_goes_over_full_scale_and_the_music_alone_keeps_its_level(string tune, string effect)
    {
        var music = Tune(tune);
        var sound = Effect(effect);
        var mixer = new AudioMixer();
        int effectPeak = Loudest(sound);
        int sign = Math.Sign(sound.Samples[effectPeak]);
        int musicPeak = Loudest(music, sign);
        Assert.True(Math.Abs(music.Samples[musicPeak] + sound.Samples[effectPeak]) > 1f, "this pair would clip when simply added");

        // one second of music alone, then the effect, placed so that its loudest sample falls on the music's
        const int alone = Rate;
        int offset = ((musicPeak - effectPeak - alone) % music.Frames + music.Frames) % music.Frames;
        mixer.Play(music, offset / (double)Rate, loop: true, volume: 1f);
        var first = new float[(alone + mixer.LatencyFrames) * 2];
        mixer.Mix(first);
        for (int i = 0; i < alone; i++)
            Assert.True(first[(mixer.LatencyFrames + i) * 2] == music.Samples[(offset + i) % music.Frames], $"the music alone changed at frame {i}");

        mixer.Play(sound, 0, false, 1f);
        var together = new float[(sound.Frames + 2 * Rate) * 2];
        mixer.Mix(together);
        float highest = together.Max(Math.Abs);
        Assert.True(highest < 1f, $"\"{effect}\" over \"{tune}\" reached {highest}: clipped");

        // two seconds after the effect the music is back at its own level, sample for sample
        var after = new float[Rate * 2];
        mixer.Mix(after);
        long played = alone + (long)together.Length / 2;
        for (int i = 0; i < Rate; i++)
            Assert.True(after[i * 2] == music.Samples[(offset + played + i) % music.Frames], $"the music after the effect differs at frame {i}");
    }

    [Theory]
    [InlineData("login", "stop", "loudest")]
    [InlineData("login", "stop", "steepest")]
    [InlineData("pebbleStorm", "stop", "loudest")]
    [InlineData("login", "change", "loudest")]
    [InlineData("pebbleStorm", "change", "steepest")]
    [InlineData("login", "quit", "loudest")]
    public void A_music_stop_or_change_steps_no_more_than_the_music_itself(string tune, string how, string where)
    {
        var music = Tune(tune);
        var next = Tune(tune == "login" ? "pebbleStorm" : "login");
        var mixer = new AudioMixer();
        var effect = Effect("fail");

        // the stop comes where a hard cut would step the most (the loudest sample) or where the music moves fastest
        int at = where == "loudest" ? Loudest(music) : Steepest(music);
        const int before = Rate / 2;
        int offset = ((at - before) % music.Frames + music.Frames) % music.Frames;
        int voice = mixer.Play(music, offset / (double)Rate, loop: true, volume: 1f);
        if (how == "quit") mixer.Play(effect, 0, false, 1f);
        var played = new float[(before + mixer.LatencyFrames) * 2];
        mixer.Mix(played);

        switch (how)
        {
            case "stop": mixer.Stop(voice); break;
            case "change": mixer.Stop(voice); mixer.Play(next, 0, loop: true, volume: 1f); break;
            case "quit": mixer.StopAll(); break;
        }
        var rest = new float[Rate / 5 * 2];
        mixer.Mix(rest);
        var output = played.Concat(rest).Where((_, i) => i % 2 == 0).ToArray();

        // at quit the effect sounds with the music, so their steps may add up
        float allowed = how switch
        {
            "change" => Math.Max(LargestStep(music, loop: true), LargestStep(next, loop: true)),
            "quit" => LargestStep(music, loop: true) + LargestStep(effect, loop: false),
            _ => LargestStep(music, loop: true),
        };
        if (where == "loudest") Assert.True(Math.Abs(music.Samples[at]) > 2 * allowed, "a hard cut here would step far more than the music does");
        float largest = 0;
        int worst = 0;
        for (int i = mixer.LatencyFrames + before; i < output.Length; i++)
            if (Math.Abs(output[i] - output[i - 1]) > largest) (largest, worst) = (Math.Abs(output[i] - output[i - 1]), i);
        Assert.True(largest <= allowed, $"a step of {largest} at frame {worst - mixer.LatencyFrames - before} of the stop; the music's own largest is {allowed}");
        if (how != "change") Assert.Equal(0, mixer.VoiceCount);
        if (how != "change") Assert.All(rest[^200..], v => Assert.Equal(0f, v));
    }

    static int Steepest(AudioClip clip)
    {
        int best = 1;
        for (int i = 1; i < clip.Samples.Length; i++)
            if (Math.Abs(clip.Samples[i] - clip.Samples[i - 1]) > Math.Abs(clip.Samples[best] - clip.Samples[best - 1])) best = i;
        return best;
    }
}
