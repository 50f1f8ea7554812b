using PebbleStorm.Engine.Archives;

namespace PebbleStorm.ContentBuilder.Sound;

/// <summary>
/// A mono sound being synthesised: float samples at <see cref="Rate"/>, notes mixed in by adding. A
/// loop is rendered longer than itself and its tail folded onto its start, so whatever still rings at
/// the end (notes, echoes) carries on into the beginning and the loop has no seam.
/// </summary>
public sealed class AudioBuffer
{
    public const int DefaultRate = 44100;

    public AudioBuffer(double seconds, int rate = DefaultRate)
    {
        Rate = rate;
        Samples = new float[(int)Math.Ceiling(seconds * rate)];
    }

    public int Rate { get; }
    public float[] Samples { get; private set; }
    public double Seconds => (double)Samples.Length / Rate;

    /// <summary>Adds <paramref name="wave"/>(t) for t from 0 to <paramref name="length"/> seconds, starting at <paramref name="start"/>.</summary>
    public void Add(double start, double length, Func<double, double> wave, double gain = 1)
    {
        int first = (int)Math.Round(start * Rate);
        int count = (int)Math.Ceiling(length * Rate);
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (at < 0) continue;
            if (at >= Samples.Length) break;
            Samples[at] += (float)(wave((double)i / Rate) * gain);
        }
    }

    /// <summary>Adds another buffer's samples starting at <paramref name="start"/> seconds.</summary>
    public void Mix(AudioBuffer other, double start = 0, double gain = 1)
    {
        int first = (int)Math.Round(start * Rate);
        for (int i = 0; i < other.Samples.Length && first + i < Samples.Length; i++)
            if (first + i >= 0) Samples[first + i] += (float)(other.Samples[i] * gain);
    }

    /// <summary>Cuts the buffer to <paramref name="seconds"/> and adds everything past that point back onto the start.</summary>
    public void WrapTo(double seconds)
    {
        int length = (int)Math.Round(seconds * Rate);
        if (length >= Samples.Length) throw new ArgumentException("A loop must be rendered longer than itself to fold its tail.");
        var loop = new float[length];
        for (int i = 0; i < Samples.Length; i++) loop[i % length] += Samples[i];
        Samples = loop;
    }

    /// <summary>Cuts the buffer to <paramref name="seconds"/> with a short fade so the cut never clicks.</summary>
    public void TrimTo(double seconds, double fade = 0.01)
    {
        int length = Math.Min(Samples.Length, (int)Math.Round(seconds * Rate));
        var cut = new float[length];
        Array.Copy(Samples, cut, length);
        int fadeSamples = Math.Min(length, (int)(fade * Rate));
        for (int i = 0; i < fadeSamples; i++) cut[length - 1 - i] *= (float)i / fadeSamples;
        Samples = cut;
    }

    /// <summary>Ramps the first <paramref name="seconds"/> up from silence, so a sound never starts with a click.</summary>
    public void FadeIn(double seconds)
    {
        int count = Math.Min(Samples.Length, (int)(seconds * Rate));
        for (int i = 0; i < count; i++) Samples[i] *= (float)i / count;
    }

    /// <summary>Scales the whole sound so its loudest sample reaches <paramref name="peak"/>.</summary>
    public void Normalize(double peak)
    {
        float max = 0;
        foreach (var s in Samples) max = Math.Max(max, Math.Abs(s));
        if (max <= 0) return;
        float k = (float)(peak / max);
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= k;
    }

    /// <summary>
    /// A small room: four feedback combs into two all-passes (a Schroeder reverberator), mixed in at
    /// <paramref name="wet"/>. Run before <see cref="WrapTo"/> so the echoes fold round too.
    /// </summary>
    public void Reverb(double wet, double decay = 0.8)
    {
        int[] combs = [1557, 1617, 1491, 1422];
        int[] allpasses = [225, 556];
        double scale = Rate / 44100.0;
        var output = new float[Samples.Length];
        foreach (var d in combs)
        {
            int delay = (int)(d * scale);
            var line = new float[delay];
            int pos = 0;
            for (int i = 0; i < Samples.Length; i++)
            {
                float y = line[pos];
                line[pos] = (float)(Samples[i] + y * decay);
                pos = (pos + 1) % delay;
                output[i] += y * 0.25f;
            }
        }
        foreach (var d in allpasses)
        {
            int delay = (int)(d * scale);
            var line = new float[delay];
            int pos = 0;
            for (int i = 0; i < output.Length; i++)
            {
                float buffered = line[pos];
                float x = output[i];
                line[pos] = x + buffered * 0.5f;
                output[i] = buffered - x * 0.5f;
                pos = (pos + 1) % delay;
            }
        }
        for (int i = 0; i < Samples.Length; i++) Samples[i] = (float)(Samples[i] * (1 - wet * 0.5) + output[i] * wet);
    }

    public byte[] ToWav() => WavCodec.Encode(Samples, 1, Rate);
}
