namespace PebbleStorm.ContentBuilder.Sound;

/// <summary>
/// The building blocks of every sound: note names to frequencies, oscillators (band-limited by summing
/// harmonics, so high notes do not alias into hiss), envelopes, and seeded noise.
/// </summary>
public static class Synth
{
    const double Tau = Math.PI * 2;
    static readonly string[] s_Names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    /// <summary>The frequency of a note such as "A4" (440 Hz), "C#5" or "Bb3".</summary>
    public static double Frequency(string note)
    {
        int octaveAt = note.IndexOfAny("-0123456789".ToCharArray());
        if (octaveAt <= 0) throw new FormatException($"Not a note: \"{note}\".");
        string name = note[..octaveAt];
        int octave = int.Parse(note[octaveAt..], System.Globalization.CultureInfo.InvariantCulture);
        int semitone = name.EndsWith('b') ? Array.IndexOf(s_Names, name[..^1]) - 1 : Array.IndexOf(s_Names, name);
        if (semitone < -1) throw new FormatException($"Not a note: \"{note}\".");
        int midi = (octave + 1) * 12 + semitone;
        return 440.0 * Math.Pow(2, (midi - 69) / 12.0);
    }

    public static double Sine(double phase) => Math.Sin(Tau * phase);

    /// <summary>A triangle wave from its first odd harmonics.</summary>
    public static double Triangle(double phase, double frequency, int rate = AudioBuffer.DefaultRate)
    {
        double sum = 0;
        for (int k = 1, sign = 1; k * frequency < rate / 2.2 && k <= 15; k += 2, sign = -sign)
            sum += sign * Math.Sin(Tau * k * phase) / (k * k);
        return sum * 8 / (Math.PI * Math.PI);
    }

    /// <summary>A soft square (odd harmonics, the highest ones rolled off).</summary>
    public static double Square(double phase, double frequency, int harmonics = 9, int rate = AudioBuffer.DefaultRate)
    {
        double sum = 0;
        for (int k = 1; k <= harmonics * 2 && k * frequency < rate / 2.2; k += 2)
            sum += Math.Sin(Tau * k * phase) / k * (1 - k / (harmonics * 2.0 + 2));
        return sum * 1.1;
    }

    /// <summary>A saw wave from its first harmonics, rolled off for warmth.</summary>
    public static double Saw(double phase, double frequency, int harmonics = 12, int rate = AudioBuffer.DefaultRate)
    {
        double sum = 0;
        for (int k = 1; k <= harmonics && k * frequency < rate / 2.2; k++)
            sum += Math.Sin(Tau * k * phase) / k * (1 - k / (harmonics + 1.0));
        return sum * 0.7;
    }

    /// <summary>Attack, decay to sustain, and a release after <paramref name="hold"/> seconds; 0 outside.</summary>
    public static double Adsr(double t, double attack, double decay, double sustain, double hold, double release)
    {
        if (t < 0) return 0;
        double level = t < attack ? t / attack
            : t < attack + decay ? 1 - (1 - sustain) * (t - attack) / decay
            : sustain;
        if (t < hold) return level;
        double held = Adsr(hold, attack, decay, sustain, double.MaxValue, release);
        double r = (t - hold) / release;
        return r >= 1 ? 0 : held * (1 - r) * (1 - r);
    }

    /// <summary>A quick rise then an exponential fall with the given half-life in seconds.</summary>
    public static double Pluck(double t, double attack, double halfLife) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Pow(0.5, (t - attack) / halfLife);

    /// <summary>White noise from a seed: the same seed and index give the same sample every build.</summary>
    public static double Noise(uint seed, long index)
    {
        ulong x = (ulong)index * 0x9E3779B97F4A7C15UL ^ seed * 0xBF58476D1CE4E5B9UL;
        x ^= x >> 31; x *= 0x94D049BB133111EBUL; x ^= x >> 29;
        return (x >> 11) * (2.0 / (1UL << 53)) - 1;
    }
}
