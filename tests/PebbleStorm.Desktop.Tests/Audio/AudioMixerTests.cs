using PebbleStorm.Desktop.Audio;
using PebbleStorm.Engine.Audio;
using PebbleStorm.Engine.Logging;

namespace PebbleStorm.Desktop.Tests.Audio;

public class AudioMixerTests
{
    readonly AudioMixer m_Mixer = new();

    float[] Mix(int frames)
    {
        var buffer = new float[frames * 2];
        m_Mixer.Mix(buffer);
        return buffer;
    }

    [Fact]
    public void A_mono_clip_at_half_the_rate_is_interpolated_onto_both_sides()
    {
        var clip = new AudioClip("ramp", new[] { 0f, 0.5f, 1f, 0.5f }, 1, AudioMixer.OutputRate / 2);
        m_Mixer.Play(clip, 0, loop: false, volume: 1f);
        var output = Mix(8);
        Assert.Equal(new[] { 0f, 0f, 0.25f, 0.25f, 0.5f, 0.5f, 0.75f, 0.75f, 1f, 1f, 0.75f, 0.75f, 0.5f, 0.5f, 0.5f, 0.5f }, output);
        Assert.Equal(0, m_Mixer.VoiceCount); // the clip ran out
    }

    [Fact]
    public void A_loop_wraps_without_a_gap_and_a_stereo_clip_keeps_its_sides()
    {
        var clip = new AudioClip("lr", new[] { 0.1f, -0.1f, 0.2f, -0.2f, 0.3f, -0.3f }, 2, AudioMixer.OutputRate);
        int voice = m_Mixer.Play(clip, 0, loop: true, volume: 0.5f);
        var output = Mix(7);
        Assert.Equal(new[] { 0.05f, -0.05f, 0.1f, -0.1f, 0.15f, -0.15f, 0.05f, -0.05f, 0.1f, -0.1f, 0.15f, -0.15f, 0.05f, -0.05f }, output.Select(v => MathF.Round(v, 5)));
        Assert.Equal(1, m_Mixer.VoiceCount);

        m_Mixer.SetLoop(voice, false);
        Mix(4);
        Assert.Equal(0, m_Mixer.VoiceCount);
    }

    [Fact]
    public void Voices_add_up_clipped_to_full_scale_and_stop_or_quieten_at_once()
    {
        var loud = new AudioClip("loud", Enumerable.Repeat(0.8f, 100).ToArray(), 1, AudioMixer.OutputRate);
        int a = m_Mixer.Play(loud, 0, false, 1f);
        int b = m_Mixer.Play(loud, 0, false, 1f);
        Assert.Equal(1f, Mix(1)[0]);
        m_Mixer.SetVolume(b, 0.25f);
        Assert.Equal(1f, Mix(1)[0], 5);
        m_Mixer.Stop(a);
        Assert.Equal(0.2f, Mix(1)[0], 5);
        m_Mixer.Stop(a); // already gone: ignored
        Assert.Equal(1, m_Mixer.VoiceCount);
    }

    [Fact]
    public void Playing_from_an_offset_starts_there()
    {
        var clip = new AudioClip("steps", new[] { 0f, 0.25f, 0.5f, 0.75f }, 1, AudioMixer.OutputRate);
        m_Mixer.Play(clip, offsetSeconds: 2.0 / AudioMixer.OutputRate, loop: false, volume: 1f);
        Assert.Equal(new[] { 0.5f, 0.5f, 0.75f, 0.75f, 0f, 0f }, Mix(3));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a sound server seems to be there, so raylib is asked and may fail itself
    public void Opening_raylib_audio_gives_sound_or_one_line_saying_the_game_runs_silent(bool pretendServer)
    {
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
            log.MessageReceived += (text, _, _) => lines.Add(text);
            using var output = RaylibAudioOutput.Open(log);
            if (output.Device.IsAudible)
            {
                Assert.IsType<AudioMixer>(output.Device);
                Assert.DoesNotContain(lines, l => l.Contains("silent"));
            }
            else
            {
                // the silent device speaks up at the first sound, once
                Assert.Empty(lines);
                output.Device.Play(new AudioClip("x", new float[10], 1, 8000), 0, false, 1);
                output.Device.Play(new AudioClip("y", new float[10], 1, 8000), 0, false, 1);
                Assert.Contains("the game runs silent", Assert.Single(lines));
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", runtimeDir);
            fake.Delete(true);
        }
    }
}
