/*
 * Checks the mixer sample by sample with small hand-made clips, then how the audio output reports
 * its device. The mixer tests start voices, change them between calls to the Mix helper, and
 * compare the interleaved stereo it returns with values worked out by hand. No sound device is
 * involved there, since the test itself pulls the frames. The last tests listen to an engine log
 * and expect a single line, written at the first sound.
 */
using PebbleStorm.Desktop.Audio;
using PebbleStorm.Engine.Audio;
using PebbleStorm.Engine.Logging;

namespace PebbleStorm.Desktop.Tests.Audio;

[Collection(RaylibCollection.Name)]
public class AudioMixerTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no voice or limiter state carries over.
    /// </summary>
    readonly AudioMixer m_Mixer = new();

    /// <summary>
    /// <paramref name="frames"/> of the mix from the moment of the last change on: what the voices made before
    /// it still leaves the limiter's look-ahead first, and is skipped.
    /// </summary>
    float[] Mix(int frames)
    {
        // Each call advances the voices by frames plus LatencyFrames. The extra frames at the end
        // come out at the start of the next call and are skipped there, so two successive results
        // are not contiguous.
        int skip = m_Mixer.LatencyFrames;
        var buffer = new float[(frames + skip) * 2];
        m_Mixer.Mix(buffer);
        return buffer[(skip * 2)..];
    }

    [Fact]
    public void A_mono_clip_at_half_the_rate_is_interpolated_onto_both_sides()
    {
        // Four samples at half the rate fill eight output frames: each sample, then the midpoint
        // to the next (0, 0.2, 0.4 and so on). The last has no successor and is held, hence 0.4
        // twice.
        var clip = new AudioClip("ramp", new[] { 0f, 0.4f, 0.8f, 0.4f }, 1, AudioMixer.OutputRate / 2);
        m_Mixer.Play(clip, 0, loop: false, volume: 1f);
        var output = Mix(8);
        Assert.Equal(new[] { 0f, 0f, 0.2f, 0.2f, 0.4f, 0.4f, 0.6f, 0.6f, 0.8f, 0.8f, 0.6f, 0.6f, 0.4f, 0.4f, 0.4f, 0.4f }, output.Select(v => MathF.Round(v, 6)));
        Assert.Equal(0, m_Mixer.VoiceCount); // the clip ran out
    }

    [Fact]
    public void A_loop_wraps_without_a_gap_and_a_stereo_clip_keeps_its_sides()
    {
        // Three stereo frames at half volume, read for seven frames, give frames 1 2 3 1 2 3 1.
        var clip = new AudioClip("lr", new[] { 0.1f, -0.1f, 0.2f, -0.2f, 0.3f, -0.3f }, 2, AudioMixer.OutputRate);
        int voice = m_Mixer.Play(clip, 0, loop: true, volume: 0.5f);
        var output = Mix(7);
        Assert.Equal(new[] { 0.05f, -0.05f, 0.1f, -0.1f, 0.15f, -0.15f, 0.05f, -0.05f, 0.1f, -0.1f, 0.15f, -0.15f, 0.05f, -0.05f }, output.Select(v => MathF.Round(v, 5)));
        Assert.Equal(1, m_Mixer.VoiceCount);

        // Clearing the loop lets the voice finish its current pass. At most three frames are left
        // of it, so mixing four is enough to end it.
        m_Mixer.SetLoop(voice, false);
        Mix(4);
        Assert.Equal(0, m_Mixer.VoiceCount);
    }

    [Fact]
    public void Voices_add_up_a_stop_fades_out_and_a_volume_change_glides()
    {
        // The clip does not loop, so it must outlast all the mixing in this test, or voice b would
        // be gone at the last check.
        var steady = new AudioClip("steady", Enumerable.Repeat(0.4f, 4000).ToArray(), 1, AudioMixer.OutputRate);
        int a = m_Mixer.Play(steady, 0, false, 1f);
        int b = m_Mixer.Play(steady, 0, false, 1f);
        Assert.Equal(0.8f, Mix(1)[0], 5);

        m_Mixer.SetVolume(b, 0.5f);
        var glide = Mix(AudioMixer.FadeFrames).Where((_, i) => i % 2 == 0).ToArray();
        // Voice b falls from 0.4 to 0.2, an average step of 0.2 / FadeFrames; the bound allows
        // four times that. The lower limit of 0 means the level may never rise on the way.
        Assert.All(glide.Zip(glide.Skip(1)), p => Assert.InRange(p.First - p.Second, 0f, 0.4f / (AudioMixer.FadeFrames / 2)));
        Assert.Equal(0.6f, glide[^1], 5);

        m_Mixer.Stop(a);
        // A stopped voice counts as not playing at once, although it still sounds until its fade
        // is over.
        Assert.False(m_Mixer.IsPlaying(a));
        // The one frame beyond the fade shows voice b alone, at 0.2.
        var fade = Mix(AudioMixer.FadeFrames + 1).Where((_, i) => i % 2 == 0).ToArray();
        Assert.Equal(0.6f, fade[0], 4); // no corner where the fade begins
        // A cosine-shaped fade from 0.4 to 0 is steepest in its middle, at 0.4 * π / 2 /
        // FadeFrames; the bound is twice that.
        Assert.All(fade.Zip(fade.Skip(1)), p => Assert.InRange(p.First - p.Second, 0f, 0.4f * MathF.PI / AudioMixer.FadeFrames));
        Assert.Equal(0.2f, fade[^1], 5);
        m_Mixer.Stop(a); // already gone: ignored
        Assert.Equal(1, m_Mixer.VoiceCount);
        Assert.True(m_Mixer.IsPlaying(b));
    }

    [Fact]
    public void A_sum_over_full_scale_is_brought_under_it_smoothly_and_the_level_comes_back()
    {
        var loud = new AudioClip("loud", Enumerable.Range(0, 8000).Select(i => 0.8f * MathF.Sin(i * 0.05f)).ToArray(), 1, AudioMixer.OutputRate);
        m_Mixer.Play(loud, 0, false, 1f);
        var alone = Mix(8000);
        m_Mixer.Play(loud, 0, false, 1f);
        m_Mixer.Play(loud, 0, false, 1f);
        var together = Mix(8000);
        // alone it passes untouched; two at once (1.6) never leave above the ceiling
        Assert.Equal(loud.Samples, alone.Where((_, i) => i % 2 == 0));
        Assert.All(together, v => Assert.InRange(v, -PeakLimiter.Ceiling, PeakLimiter.Ceiling));
        Assert.True(together.Max() > 0.9f, "the limiter holds the peaks near the ceiling, not far below it");

        // Both voices have ended, so this is silence in which the limiter can let go. The
        // comparison after it is exact, so its gain must be back at 1 and not merely close.
        Mix(44100);
        m_Mixer.Play(loud, 0, false, 1f);
        Assert.Equal(loud.Samples, Mix(8000).Where((_, i) => i % 2 == 0));
    }

    [Fact]
    public void Playing_from_an_offset_starts_there()
    {
        // The offset is in seconds, so 2 / OutputRate starts at the third sample; once the clip
        // has run out, the frame left over is silent.
        var clip = new AudioClip("steps", new[] { 0f, 0.25f, 0.5f, 0.75f }, 1, AudioMixer.OutputRate);
        m_Mixer.Play(clip, offsetSeconds: 2.0 / AudioMixer.OutputRate, loop: false, volume: 1f);
        Assert.Equal(new[] { 0.5f, 0.5f, 0.75f, 0.75f, 0f, 0f }, Mix(3));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a sound server seems to be there, so raylib is asked and may fail itself
    public void Opening_raylib_audio_names_the_device_or_says_the_game_runs_silent_in_one_line(bool pretendServer)
    {
        // The variable belongs to the whole process, so the finally block puts it back even when
        // an assertion fails.
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var fake = Directory.CreateTempSubdirectory("pebble-runtime-");
        try
        {
            if (pretendServer)
            {
                Directory.CreateDirectory(Path.Combine(fake.FullName, "pulse"));
                File.WriteAllText(Path.Combine(fake.FullName, "pulse", "native"), "");
                Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", fake.FullName);
            }
            var log = new EngineLog();
            var lines = new List<string>();
            // Subscribed before Open, so that a line written too early, while opening, would be
            // caught as well.
            log.MessageReceived += (text, _, _) => lines.Add(text);
            using var output = RaylibAudioOutput.Open(log);
            // either device speaks up at the first sound, once: naming the device, or saying there is none
            Assert.Empty(lines);
            output.Device.Play(new AudioClip("x", new float[10], 1, 8000), 0, false, 1);
            output.Device.Play(new AudioClip("y", new float[10], 1, 8000), 0, false, 1);
            var line = Assert.Single(lines);
            // Whether a device opens depends on the machine, so both outcomes are accepted, each
            // with its own message.
            if (output.Device.IsAudible)
            {
                Assert.IsType<AudioMixer>(output.Device);
                Assert.StartsWith("Audio: playing through the default ", line);
            }
            else Assert.Contains("the game runs silent", line);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", runtimeDir);
            fake.Delete(true);
        }
    }

    /// <summary>
    /// The backend's name comes from the part after the bar, and the rate and channels from the
    /// right of the arrow, so 44100 -&gt; 48000 is reported as 48000 Hz. Details missing from the
    /// trace are left out, and without a backend line the name falls back to a general one.
    /// </summary>
    [Theory]
    [InlineData("the default PulseAudio output (48000 Hz, 2 channels)",
        "AUDIO: Device initialized successfully", "    > Backend:       miniaudio | PulseAudio",
        "    > Format:        32-bit IEEE Floating Point -> 32-bit IEEE Floating Point", "    > Channels:      2 -> 2",
        "    > Sample rate:   44100 -> 48000", "    > Periods size:  3072")]
    [InlineData("the default ALSA output", "    > Backend:       miniaudio | ALSA")]
    [InlineData("the default sound output", "AUDIO: Device initialized successfully")]
    public void The_device_is_named_from_what_raylib_reports_on_opening_it(string expected, params string[] trace)
    {
        Assert.Equal(expected, RaylibAudioOutput.DeviceName(trace.Select(t => (Raylib_cs.TraceLogLevel.Info, t))));
    }

    [Fact]
    public void The_first_sound_names_the_device_once()
    {
        var log = new EngineLog();
        var lines = new List<string>();
        log.MessageReceived += (text, _, _) => lines.Add(text);
        // Constructing the mixer must log nothing; the first Play writes the line and the second
        // adds none.
        var mixer = new AudioMixer(log, "the default PulseAudio output (48000 Hz, 2 channels)");
        Assert.Empty(lines);
        var clip = new AudioClip("x", new float[10], 1, 8000);
        mixer.Play(clip, 0, false, 1);
        mixer.Play(clip, 0, false, 1);
        Assert.Equal(["Audio: playing through the default PulseAudio output (48000 Hz, 2 channels)."], lines);
    }
}
