using PebbleStorm.Engine.Archives;
using static PebbleStorm.ContentBuilder.Sound.Synth;

namespace PebbleStorm.ContentBuilder.Sound;

/// <summary>
/// The sound effects of the archive "Audio/Effect", each short and with its own character: a soft pop
/// for buttons, a two-tone blip for switches, a tiny tick for sliders (it plays on every step, so it is
/// the shortest), a till ring for spending gold, a rising glockenspiel for items, a coin for gold, a
/// tick-tock and chime for time, four row clears growing from a swish to a fanfare, a soft thud for a
/// landing piece, a fanfare for a level and a sad trombone for a loss.
/// </summary>
public static class EffectSounds
{
    public const string ArchivePath = "Audio/Effect";
    const double Tau = Math.PI * 2;

    public static readonly IReadOnlyList<string> Names =
        ["btnEffect1", "btnEffect2", "sliderEffect", "costgold", "additem", "addgold", "addtime", "clear1", "clear2", "clear3", "clear4", "dock", "upgrade", "fail"];

    public static void Generate(ContentSet set)
    {
        foreach (var name in Names) set.Add(ArchivePath, name, ArchiveObjectKind.Clip, Make(name).ToWav());
    }

    public static AudioBuffer Make(string name)
    {
        var (length, draw) = name switch
        {
            "btnEffect1" => (0.14, (Action<AudioBuffer>)ButtonPop),
            "btnEffect2" => (0.2, SwitchBlip),
            "sliderEffect" => (0.05, SliderTick),
            "costgold" => (0.6, CostGold),
            "additem" => (0.55, AddItem),
            "addgold" => (0.32, AddGold),
            "addtime" => (0.6, AddTime),
            "clear1" => (0.5, b => Clear(b, 1)),
            "clear2" => (0.65, b => Clear(b, 2)),
            "clear3" => (0.85, b => Clear(b, 3)),
            "clear4" => (1.3, b => Clear(b, 4)),
            "dock" => (0.2, Dock),
            "upgrade" => (1.5, Upgrade),
            "fail" => (1.9, Fail),
            _ => throw new ArgumentException($"No sound effect \"{name}\"."),
        };
        var buffer = new AudioBuffer(length + 0.5);
        draw(buffer);
        buffer.TrimTo(length, 0.02);
        buffer.FadeIn(0.002);
        // sustained sounds are set lower than short ones so that all of them sound about as loud
        buffer.Normalize(name switch
        {
            "fail" or "addgold" => 0.55,
            "sliderEffect" or "dock" or "btnEffect2" => 0.6,
            _ => 0.75,
        });
        return buffer;
    }

    /// <summary>A bubble pop: a sine that falls quickly in pitch, with a tiny click on top.</summary>
    static void ButtonPop(AudioBuffer b)
    {
        b.Add(0, 0.13, t =>
        {
            double phase = 420 * t + 500 * 0.025 * (1 - Math.Exp(-t / 0.025));
            return Math.Sin(Tau * phase) * Pluck(t, 0.002, 0.025);
        });
        b.Add(0, 0.01, t => Noise(7, (long)(t * b.Rate)) * (1 - t / 0.01), 0.25);
    }

    static void SwitchBlip(AudioBuffer b)
    {
        foreach (var (at, f) in new[] { (0.0, 660.0), (0.06, 990.0) })
            b.Add(at, 0.12, t => Square(f * t, f, 3, b.Rate) * Pluck(t, 0.002, 0.03), 0.7);
    }

    static void SliderTick(AudioBuffer b) =>
        b.Add(0, 0.05, t => Math.Sin(Tau * 1900 * t) * Pluck(t, 0.001, 0.006) + Math.Sin(Tau * 3100 * t) * Pluck(t, 0.001, 0.003) * 0.4);

    /// <summary>A till: a short rattle of coins, then two bright bells.</summary>
    static void CostGold(AudioBuffer b)
    {
        for (int i = 0; i < 5; i++)
        {
            double at = i * 0.022;
            double f = 3200 + i * 410;
            b.Add(at, 0.05, t => Math.Sin(Tau * f * t) * Pluck(t, 0.001, 0.008), 0.25);
        }
        Instruments.Bell(b, 0.1, Frequency("E6"), 0.55, 0.12, 2.0);
        Instruments.Bell(b, 0.19, Frequency("A6"), 0.65, 0.16, 2.0);
    }

    static void AddItem(AudioBuffer b)
    {
        string[] notes = ["C6", "E6", "G6", "C7"];
        for (int i = 0; i < notes.Length; i++) Instruments.Bell(b, i * 0.06, Frequency(notes[i]), 0.5, 0.1, 3.5);
    }

    /// <summary>The classic coin: a short note and a held higher one, on a soft square.</summary>
    static void AddGold(AudioBuffer b)
    {
        double f1 = Frequency("B5"), f2 = Frequency("E6");
        b.Add(0, 0.07, t => Square(f1 * t, f1, 5, b.Rate) * Adsr(t, 0.002, 0.02, 0.8, 0.06, 0.01), 0.5);
        b.Add(0.07, 0.25, t => Square(f2 * t, f2, 5, b.Rate) * Pluck(t, 0.002, 0.06), 0.5);
    }

    /// <summary>Tick, tock, and a chime.</summary>
    static void AddTime(AudioBuffer b)
    {
        foreach (var (at, f) in new[] { (0.0, 1250.0), (0.13, 950.0) })
            b.Add(at, 0.06, t => (Math.Sin(Tau * f * t) + 0.5 * Math.Sin(Tau * f * 2.7 * t)) * Pluck(t, 0.0008, 0.009), 0.8);
        Instruments.Bell(b, 0.27, Frequency("G6"), 0.45, 0.12, 1.5);
        Instruments.Bell(b, 0.27, Frequency("D7"), 0.2, 0.1, 1.5);
    }

    /// <summary>
    /// Rows cleared: a rising swish of noise, then one to four chime notes climbing a major chord; the
    /// more rows, the longer the run, the brighter the sparkle and, for four, a held chord on top.
    /// </summary>
    static void Clear(AudioBuffer b, int rows)
    {
        double swish = 0.16 + 0.03 * rows;
        double low = 0;
        long n = 0;
        b.Add(0, swish, t =>
        {
            double k = 0.05 + 0.5 * t / swish;
            low += (Noise((uint)rows, n++) - low) * k;
            return low * Math.Sin(Math.PI * t / swish);
        }, 0.45);
        string[] run = ["C6", "E6", "G6", "C7"];
        for (int i = 0; i < rows; i++)
        {
            double at = swish * 0.7 + i * 0.075;
            double f = Frequency(run[i]);
            Instruments.Bell(b, at, f, 0.45, 0.09 + 0.02 * rows, 2.0);
            b.Add(at, 0.3, t => Triangle(f * 0.5 * t, f * 0.5, b.Rate) * Pluck(t, 0.003, 0.07), 0.22);
        }
        if (rows >= 3)
            for (int i = 0; i < 6 * rows; i++)
            {
                double at = swish * 0.7 + 0.05 + i * 0.028;
                double f = 2600 + (Noise(99, i) + 1) * 1800;
                b.Add(at, 0.06, t => Math.Sin(Tau * f * t) * Pluck(t, 0.001, 0.012), 0.06);
            }
        if (rows == 4)
        {
            double at = swish * 0.7 + 0.3;
            foreach (var note in new[] { "C5", "E5", "G5", "C6" })
            {
                double f = Frequency(note);
                b.Add(at, 0.85, t => (Square(f * t * (1 + 0.004 * Math.Sin(Tau * 5.5 * t)), f, 4, b.Rate)) * Adsr(t, 0.02, 0.2, 0.6, 0.5, 0.3), 0.12);
            }
        }
    }

    /// <summary>A piece lands: a soft, low thud with a little grit.</summary>
    static void Dock(AudioBuffer b)
    {
        b.Add(0, 0.2, t =>
        {
            double phase = 70 * t + 90 * 0.02 * (1 - Math.Exp(-t / 0.02));
            return Math.Sin(Tau * phase) * Pluck(t, 0.002, 0.035);
        });
        double low = 0;
        long n = 0;
        b.Add(0, 0.05, t =>
        {
            low += (Noise(3, n++) - low) * 0.15;
            return low * Math.Exp(-t * 70);
        }, 0.9);
    }

    /// <summary>A level done: a quick climbing arpeggio into a bright held chord.</summary>
    static void Upgrade(AudioBuffer b)
    {
        string[] run = ["C5", "E5", "G5", "C6", "E6"];
        for (int i = 0; i < run.Length; i++)
        {
            double f = Frequency(run[i]);
            b.Add(i * 0.075, 0.2, t => Square(f * t, f, 5, b.Rate) * Adsr(t, 0.003, 0.05, 0.6, 0.08, 0.06), 0.3);
        }
        double at = run.Length * 0.075;
        foreach (var note in new[] { "C5", "G5", "C6", "E6", "G6" })
        {
            double f = Frequency(note);
            b.Add(at, 1.1, t => Square(f * t * (1 + 0.005 * Math.Sin(Tau * 6 * t) * Math.Min(1, t * 3)), f, 5, b.Rate) * Adsr(t, 0.01, 0.3, 0.55, 0.7, 0.35), 0.12);
        }
        Instruments.Bell(b, at, Frequency("C7"), 0.3, 0.2, 3.5);
        Instruments.Kick(b, at, 0.5);
    }

    /// <summary>A loss: a trombone sighing down four notes, the last one sagging.</summary>
    static void Fail(AudioBuffer b)
    {
        string[] notes = ["G4", "F#4", "F4", "E4"];
        for (int i = 0; i < notes.Length; i++)
        {
            double f = Frequency(notes[i]);
            bool last = i == notes.Length - 1;
            double length = last ? 0.85 : 0.3;
            double phase = 0;
            b.Add(i * 0.34, length + 0.15, t =>
            {
                double bend = last ? Math.Pow(2, -Math.Min(t, 0.8) * 0.35 / 12 * 4) * (1 + 0.012 * Math.Sin(Tau * 5 * t)) : 1;
                phase += f * bend / b.Rate;
                double brass = Saw(phase, f, 8, b.Rate) * (0.4 + 0.6 * Math.Min(1, t * 12));
                return brass * Adsr(t, 0.03, 0.1, 0.8, length, 0.15);
            }, 0.5);
        }
    }
}
