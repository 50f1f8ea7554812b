using static PebbleStorm.ContentBuilder.Sound.Synth;

namespace PebbleStorm.ContentBuilder.Sound;

/// <summary>
/// The voices the tunes and effects are played on. Each adds one note to a buffer: start and length
/// in seconds (the note rings on past its length by its release), frequency in hertz, gain.
/// </summary>
public static class Instruments
{
    const double Tau = Math.PI * 2;

    /// <summary>A soft electric piano: a sine carrier bent by a sine of the same pitch whose depth fades, so each note starts bright and mellows.</summary>
    public static void EPiano(AudioBuffer b, double start, double length, double f, double gain)
    {
        b.Add(start, length + 0.5, t =>
        {
            double index = 1.6 * Math.Exp(-t * 5) + 0.35;
            double mod = Math.Sin(Tau * f * t) * index;
            double tone = Math.Sin(Tau * f * t + mod) + 0.12 * Math.Sin(Tau * 2 * f * t);
            return tone * Adsr(t, 0.004, 0.7, 0.28, length, 0.45);
        }, gain);
    }

    /// <summary>A glassy bell or glockenspiel: frequency modulation at a non-whole ratio, a quick strike and a long ring.</summary>
    public static void Bell(AudioBuffer b, double start, double f, double gain, double ring = 0.35, double ratio = 3.5)
    {
        // high bells get a gentler modulation, so their sidebands stay well below the top of the band
        double depth = Math.Min(1, 1200 / f);
        b.Add(start, ring * 6, t =>
        {
            double index = (2.4 * Math.Exp(-t * 7) + 0.2) * depth;
            return Math.Sin(Tau * f * t + index * Math.Sin(Tau * f * ratio * t)) * Pluck(t, 0.002, ring);
        }, gain);
    }

    /// <summary>A breathy flute: a few soft harmonics, a slow vibrato that comes in after the attack, a breath of noise.</summary>
    public static void Flute(AudioBuffer b, double start, double length, double f, double gain, uint seed)
    {
        double phase = 0, lowpass = 0;
        long n = 0;
        b.Add(start, length + 0.15, t =>
        {
            double vibrato = 1 + 0.005 * Math.Sin(Tau * 5.2 * t) * Math.Min(1, Math.Max(0, (t - 0.12) * 4));
            phase += f * vibrato / b.Rate;
            lowpass += (Noise(seed, n++) - lowpass) * 0.08;
            double tone = Sine(phase) + 0.28 * Sine(2 * phase) + 0.08 * Sine(3 * phase) + lowpass * 0.25;
            return tone * Adsr(t, 0.05, 0.12, 0.8, length, 0.14);
        }, gain);
    }

    /// <summary>A bright chiptune lead: two slightly detuned soft squares with vibrato.</summary>
    public static void Lead(AudioBuffer b, double start, double length, double f, double gain)
    {
        double p1 = 0, p2 = 0;
        b.Add(start, length + 0.1, t =>
        {
            double vibrato = 1 + 0.006 * Math.Sin(Tau * 6 * t) * Math.Min(1, Math.Max(0, (t - 0.1) * 5));
            p1 += f * vibrato / b.Rate;
            p2 += f * 1.004 * vibrato / b.Rate;
            double tone = Square(p1, f, 6, b.Rate) * 0.6 + Square(p2, f, 4, b.Rate) * 0.4;
            return tone * Adsr(t, 0.004, 0.09, 0.62, length * 0.92, 0.07);
        }, gain);
    }

    /// <summary>A round, warm bass for calm music.</summary>
    public static void SoftBass(AudioBuffer b, double start, double length, double f, double gain)
    {
        b.Add(start, length + 0.15, t =>
            (Math.Sin(Tau * f * t) + 0.25 * Triangle(f * 2 * t, f * 2, b.Rate)) * Adsr(t, 0.012, 0.25, 0.7, length, 0.12), gain);
    }

    /// <summary>A plucky bass: a saw whose upper harmonics die away first.</summary>
    public static void PluckBass(AudioBuffer b, double start, double length, double f, double gain)
    {
        b.Add(start, length + 0.08, t =>
        {
            double bright = Math.Exp(-t * 14);
            double tone = Math.Sin(Tau * f * t) * 0.9 + Saw(f * t, f, 10, b.Rate) * (0.25 + 0.5 * bright);
            return tone * Adsr(t, 0.003, 0.18, 0.55, length * 0.85, 0.05);
        }, gain);
    }

    /// <summary>A short chord stab on a triangle.</summary>
    public static void Stab(AudioBuffer b, double start, double length, double f, double gain)
    {
        b.Add(start, length + 0.06, t => Triangle(f * t, f, b.Rate) * Adsr(t, 0.003, 0.09, 0.35, length, 0.05), gain);
    }

    /// <summary>A soft kick: a sine that drops from 150 to 45 Hz.</summary>
    public static void Kick(AudioBuffer b, double start, double gain)
    {
        b.Add(start, 0.32, t =>
        {
            double phase = 45 * t + 105 * 0.035 * (1 - Math.Exp(-t / 0.035));
            return Math.Sin(Tau * phase) * Math.Exp(-t * 11) * Math.Min(1, t * 800);
        }, gain);
    }

    public static void Snare(AudioBuffer b, double start, double gain, uint seed)
    {
        double low = 0;
        long n = 0;
        b.Add(start, 0.22, t =>
        {
            double noise = Noise(seed, n++);
            low += (noise - low) * 0.35;
            double body = Math.Sin(Tau * 185 * t) * Math.Exp(-t * 30);
            return (noise - low * 0.6) * Math.Exp(-t * 22) * 0.8 + body * 0.6;
        }, gain);
    }

    /// <summary>A hi-hat (or, with a long decay, an open one): noise with its low end taken out.</summary>
    public static void Hat(AudioBuffer b, double start, double gain, uint seed, double decay = 0.035)
    {
        double low = 0;
        long n = 0;
        b.Add(start, decay * 6, t =>
        {
            double noise = Noise(seed, n++);
            low += (noise - low) * 0.2;
            return (noise - low) * Math.Exp(-t / decay);
        }, gain);
    }

    /// <summary>A shaker: a soft swell of high noise.</summary>
    public static void Shaker(AudioBuffer b, double start, double gain, uint seed)
    {
        double low = 0;
        long n = 0;
        b.Add(start, 0.12, t =>
        {
            double noise = Noise(seed, n++);
            low += (noise - low) * 0.25;
            return (noise - low) * Math.Min(1, t / 0.015) * Math.Exp(-t / 0.03);
        }, gain);
    }
}
