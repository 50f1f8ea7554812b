using PebbleStorm.Desktop.Audio;

namespace PebbleStorm.Desktop.Tests.Audio;

public class PeakLimiterTests
{
    /// <summary>Runs <paramref name="input"/> (mono, played on both sides) frame by frame; the output and the gain of each frame.</summary>
    static (float[] Output, float[] Gain) Run(PeakLimiter limiter, float[] input)
    {
        var output = new float[input.Length];
        var gain = new float[input.Length];
        var frame = new float[2];
        for (int i = 0; i < input.Length; i++)
        {
            frame[0] = frame[1] = input[i];
            limiter.Process(frame);
            Assert.Equal(frame[0], frame[1]);
            output[i] = frame[0];
            gain[i] = limiter.Gain;
        }
        return (output, gain);
    }

    [Theory]
    [InlineData(1.6f)]   // an effect on top of loud music
    [InlineData(40f)]    // far over
    [InlineData(-1.2f)]  // below as well as above
    public void A_burst_over_the_ceiling_is_met_by_a_gain_ramp_that_is_down_before_it_and_back_at_1_after(float level)
    {
        var limiter = new PeakLimiter(lookAheadFrames: 32, releaseFrames: 200);
        int lead = 500, burst = 300, tail = 4000;
        var input = new float[lead + burst + tail];
        for (int i = 0; i < input.Length; i++) input[i] = i >= lead && i < lead + burst ? level : 0.5f;
        var (output, gain) = Run(limiter, input);
        int delay = limiter.LookAheadFrames;

        Assert.All(output, v => Assert.InRange(v, -PeakLimiter.Ceiling, PeakLimiter.Ceiling));
        // before the burst comes near, the stream passes unchanged (only later by the look-ahead)
        for (int i = delay; i < lead; i++) Assert.Equal(input[i - delay], output[i]);
        // the gain comes down along a ramp over the look-ahead, never in one step, and is there when the burst leaves
        float needed = PeakLimiter.Ceiling / Math.Abs(level);
        float largestFall = gain.Zip(gain.Skip(1), (a, b) => a - b).Max();
        Assert.True(largestFall <= (1 - needed) / delay + 1e-6f, $"the gain fell {largestFall} in one frame");
        Assert.Equal(PeakLimiter.Ceiling, Math.Abs(output[lead + delay]), 5);
        // the gain keeps the burst under the ceiling, not the final clamp: no sample is flattened
        for (int i = delay; i < input.Length; i++) Assert.Equal(input[i - delay] * gain[i], output[i], 1e-5f);
        // and it comes back smoothly to exactly 1: the stream is untouched again
        Assert.Equal(1f, gain[^1]);
        for (int i = input.Length - 500; i < input.Length; i++) Assert.Equal(input[i - delay], output[i]);
    }

    [Fact]
    public void A_sample_that_is_not_a_number_plays_as_silence_and_leaves_the_gain_alone()
    {
        var limiter = new PeakLimiter(lookAheadFrames: 8);
        var input = Enumerable.Repeat(0.5f, 100).ToArray();
        input[20] = float.NaN;
        input[21] = float.PositiveInfinity;
        var (output, gain) = Run(limiter, input);
        Assert.Equal(0f, output[28]);
        Assert.Equal(0f, output[29]);
        Assert.All(gain, g => Assert.Equal(1f, g));
        Assert.Equal(0.5f, output[^1]);
    }
}
