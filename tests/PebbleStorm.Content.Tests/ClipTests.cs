using PebbleStorm.ContentBuilder.Sound;
using PebbleStorm.Engine.Archives;

namespace PebbleStorm.Content.Tests;

[Collection(GeneratedContentCollection.Name)]
public sealed class ClipTests(GeneratedContent content)
{
    const int Rate = 44100;

    (float[] Samples, int Channels, int Rate) Clip(string archive, string name) => WavCodec.Decode(content.Object(archive, name));

    static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += (double)x * x;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    /// <summary>The longest run of samples stuck at full scale: a clipped wave flattens at the top.</summary>
    static int LongestClippedRun(float[] s)
    {
        int longest = 0, run = 0;
        foreach (var x in s)
        {
            run = Math.Abs(x) >= 0.999f ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest;
    }

    // the longest each effect may be: the slider tick plays on every step of a drag and the landing
    // thud with every piece, so they must be short; the others fit the moment they mark
    public static TheoryData<string, double, double> Effects => new()
    {
        { "btnEffect1", 0.05, 0.3 }, { "btnEffect2", 0.05, 0.3 }, { "sliderEffect", 0.02, 0.1 },
        { "costgold", 0.2, 1.0 }, { "additem", 0.2, 1.0 }, { "addgold", 0.1, 0.6 }, { "addtime", 0.2, 1.0 },
        { "clear1", 0.2, 1.0 }, { "clear2", 0.2, 1.2 }, { "clear3", 0.3, 1.5 }, { "clear4", 0.5, 2.0 },
        { "dock", 0.05, 0.3 }, { "upgrade", 0.8, 2.5 }, { "fail", 1.0, 3.0 },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_a_mono_clip_of_fitting_length_audible_and_unclipped(string name, double shortest, double longest)
    {
        var (samples, channels, rate) = Clip(EffectSounds.ArchivePath, name);
        Assert.Equal(1, channels);
        Assert.Equal(Rate, rate);
        double seconds = samples.Length / (double)rate;
        Assert.InRange(seconds, shortest, longest);
        Assert.True(Rms(samples) > 0.05, $"{name} is too quiet (RMS {Rms(samples):0.000})");
        Assert.True(LongestClippedRun(samples) < 3, $"{name} clips");
        // no click: the clip starts and ends at rest
        Assert.InRange(samples[0], -0.01f, 0.01f);
        Assert.InRange(samples[^1], -0.01f, 0.01f);
    }

    [Fact]
    public void The_effect_list_is_exactly_the_sounds_the_game_plays()
    {
        Assert.Equal(Effects.Select(row => (string)row[0]).Order(), content.Set.Objects(EffectSounds.ArchivePath).Select(o => o.Name).Order());
    }

    [Theory]
    [InlineData("login")]
    [InlineData("pebbleStorm")]
    public void Each_tune_is_a_seamless_loop_of_at_least_thirty_seconds_with_no_silent_stretch(string name)
    {
        var (samples, channels, rate) = Clip(MusicSynth.ArchivePath, name);
        Assert.Equal(1, channels);
        Assert.True(samples.Length >= 30 * rate, $"{name} lasts only {samples.Length / (double)rate:0.0} s");
        Assert.True(LongestClippedRun(samples) < 3, $"{name} clips");

        for (int second = 0; second + rate <= samples.Length; second += rate)
            Assert.True(Rms(samples.AsSpan(second, rate)) > 0.04, $"{name} goes quiet at {second / rate} s");

        // the seam: the jump from the last sample to the first is no larger than the steps inside the
        // tune, and both ends are playing (a loop faded out and in would pass the first check alone)
        float seam = Math.Abs(samples[0] - samples[^1]);
        var steps = new float[samples.Length - 1];
        for (int i = 1; i < samples.Length; i++) steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
        Array.Sort(steps);
        float typical = steps[(int)(steps.Length * 0.99)];
        Assert.True(seam <= typical, $"{name}: the loop seam jumps {seam:0.0000}, inside the tune 99% of steps are below {typical:0.0000}");
        int edge = rate / 20;
        Assert.True(Rms(samples.AsSpan(0, edge)) > 0.03, $"{name} starts from silence");
        Assert.True(Rms(samples.AsSpan(samples.Length - edge, edge)) > 0.03, $"{name} ends in silence");
    }
}
