using PebbleStorm.Engine.Archives;
using static PebbleStorm.ContentBuilder.Sound.Synth;

namespace PebbleStorm.ContentBuilder.Sound;

/// <summary>
/// The two looping tunes of the archive "Audio/Music": "login", a calm, sunny menu tune (C major,
/// 100 beats a minute, electric piano arpeggios under a flute, 16 bars, 38.4 s), and "pebbleStorm", a
/// lively game tune (A minor, 140 beats a minute, a chiptune lead over a plucked bass and a full beat,
/// 20 bars, 34.3 s). Each is rendered a few seconds longer than its loop and folded, so the last sample
/// leads into the first.
/// </summary>
public static class MusicSynth
{
    public const string ArchivePath = "Audio/Music";
    const double Tail = 4;

    public static void Generate(ContentSet set)
    {
        set.Add(ArchivePath, "login", ArchiveObjectKind.Clip, Login().ToWav());
        set.Add(ArchivePath, "pebbleStorm", ArchiveObjectKind.Clip, PebbleStorm().ToWav());
    }

    /// <summary>A melody line as "note:beats" tokens ("R" rests); returns (start beat, beats, frequency) per note.</summary>
    static IEnumerable<(double Beat, double Beats, double Frequency)> Line(string score, double firstBeat = 0)
    {
        double beat = firstBeat;
        foreach (var token in score.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            double beats = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            if (parts[0] != "R") yield return (beat, beats, Frequency(parts[0]));
            beat += beats;
        }
    }

    static readonly Dictionary<string, string[]> s_Chords = new()
    {
        ["C"] = ["C", "E", "G"], ["Am"] = ["A", "C", "E"], ["F"] = ["F", "A", "C"], ["G"] = ["G", "B", "D"],
        ["Dm"] = ["D", "F", "A"], ["Em"] = ["E", "G", "B"], ["E"] = ["E", "G#", "B"],
    };

    /// <summary>The chord's notes from <paramref name="octave"/> upwards, each above the previous one.</summary>
    static double[] Chord(string name, int octave)
    {
        var notes = s_Chords[name];
        var result = new double[notes.Length];
        double last = 0;
        for (int i = 0; i < notes.Length; i++)
        {
            double f = Frequency(notes[i] + octave);
            while (f <= last) f *= 2;
            result[i] = last = f;
        }
        return result;
    }

    public static AudioBuffer Login()
    {
        const double beat = 0.6;
        string[] bars = ["C", "Am", "F", "G", "C", "Am", "Dm", "G", "F", "G", "Em", "Am", "Dm", "G", "C", "G"];
        const string melody =
            "E5:1 G5:1 C6:1.5 B5:0.5 A5:2 E5:1 G5:1 F5:1 A5:1 C6:1 A5:1 G5:3 R:1 " +
            "E5:1 G5:1 C6:1 D6:1 E6:2 C6:1 A5:1 D5:1 F5:1 A5:1 C6:1 B5:2 G5:2 " +
            "A5:1.5 G5:0.5 F5:1 A5:1 G5:1.5 F5:0.5 D5:1 B4:1 E5:1 G5:1 B5:2 A5:1.5 G5:0.5 E5:2 " +
            "F5:1 E5:1 D5:1 F5:1 G5:1 B5:1 D6:2 C6:2 G5:1 E5:1 D5:2 R:2";
        double loop = bars.Length * 4 * beat;
        var music = new AudioBuffer(loop + Tail);

        foreach (var (b, beats, f) in Line(melody))
            Instruments.Flute(music, b * beat, beats * beat * 0.95, f, 0.22, (uint)(b * 8));
        // an answering glockenspiel an octave up on the long notes of the second half
        foreach (var (b, beats, f) in Line(melody).Where(n => n.Beats >= 2 && n.Beat >= 32))
            Instruments.Bell(music, (b + 1) * beat, f * 2, 0.05, 0.3);

        for (int bar = 0; bar < bars.Length; bar++)
        {
            var chord = Chord(bars[bar], 4);
            double barStart = bar * 4 * beat;
            // arpeggio up and down in eighths: 1 3 5 8 5 3 5 3
            double[] pattern = [chord[0], chord[1], chord[2], chord[0] * 2, chord[2], chord[1], chord[2], chord[1]];
            for (int i = 0; i < 8; i++)
                Instruments.EPiano(music, barStart + i * beat / 2, beat * 0.45, pattern[i], i == 0 ? 0.1 : 0.075);
            double root = Chord(bars[bar], 2)[0];
            Instruments.SoftBass(music, barStart, beat * 1.9, root, 0.3);
            Instruments.SoftBass(music, barStart + 2 * beat, beat * 1.4, root, 0.26);
            Instruments.SoftBass(music, barStart + 3.5 * beat, beat * 0.45, root * 1.5, 0.2);
            Instruments.Kick(music, barStart, 0.28);
            Instruments.Kick(music, barStart + 2 * beat, 0.22);
            for (int i = 0; i < 4; i++) Instruments.Shaker(music, barStart + (i + 0.5) * beat, 0.05, (uint)(bar * 4 + i));
        }

        music.Reverb(0.22);
        music.WrapTo(loop);
        music.Normalize(0.8);
        return music;
    }

    public static AudioBuffer PebbleStorm()
    {
        const double beat = 60.0 / 140;
        string[] bars = ["Am", "F", "C", "G", "Am", "F", "C", "G", "F", "G", "Em", "Am", "Dm", "Em", "F", "G", "Am", "F", "G", "E"];
        const string melody =
            // A: the hook
            "E5:0.5 E5:0.5 A5:0.5 E5:0.5 C6:1 B5:0.5 A5:0.5 A5:0.5 A5:0.5 C6:0.5 A5:0.5 F5:1 E5:0.5 F5:0.5 " +
            "G5:0.5 G5:0.5 C6:0.5 G5:0.5 E6:1 D6:0.5 C6:0.5 B5:1 G5:0.5 A5:0.5 B5:1 D6:1 " +
            // A': the hook, answered
            "E5:0.5 E5:0.5 A5:0.5 E5:0.5 C6:1 B5:0.5 A5:0.5 A5:0.5 A5:0.5 C6:0.5 A5:0.5 F5:1 A5:0.5 C6:0.5 " +
            "E6:1 D6:0.5 C6:0.5 G5:1 E5:1 D5:0.5 E5:0.5 G5:0.5 B5:0.5 D6:2 " +
            // B: a breath
            "C6:1.5 A5:0.5 F5:1 A5:1 B5:1.5 G5:0.5 D5:1 G5:1 E5:0.5 G5:0.5 B5:0.5 E6:0.5 D6:1 B5:1 C6:1.5 B5:0.5 A5:2 " +
            // C: climbing
            "D5:0.5 F5:0.5 A5:0.5 D6:0.5 C6:0.5 A5:0.5 F5:0.5 A5:0.5 E5:0.5 G5:0.5 B5:0.5 E6:0.5 D6:0.5 B5:0.5 G5:0.5 B5:0.5 " +
            "F5:0.5 A5:0.5 C6:0.5 F6:0.5 E6:0.5 C6:0.5 A5:0.5 C6:0.5 D6:1 B5:1 G5:1 B5:0.5 D6:0.5 " +
            // D: the peak, and the turn back to the start
            "E6:1 C6:0.5 A5:0.5 E5:1 A5:1 F6:1 C6:0.5 A5:0.5 F5:1 A5:1 G5:0.5 A5:0.5 B5:0.5 D6:0.5 G6:1 D6:1 B5:1 G#5:1 E5:1 B4:1";
        double loop = bars.Length * 4 * beat;
        var music = new AudioBuffer(loop + Tail);

        foreach (var (b, beats, f) in Line(melody))
            Instruments.Lead(music, b * beat, beats * beat * 0.9, f, 0.21);

        for (int bar = 0; bar < bars.Length; bar++)
        {
            double barStart = bar * 4 * beat;
            bool breath = bar is >= 8 and < 12;
            bool build = bar == 15;
            double root = Chord(bars[bar], 2)[0];
            for (int i = 0; i < 8; i++)
                Instruments.PluckBass(music, barStart + i * beat / 2, beat * 0.42, i % 2 == 0 ? root : root * 2, 0.24);
            var chord = Chord(bars[bar], 4);
            for (int i = 0; i < 4; i++)
                foreach (var f in chord)
                    Instruments.Stab(music, barStart + (i + 0.5) * beat, beat * 0.22, f, breath ? 0.05 : 0.04);

            for (int i = 0; i < 4; i++)
            {
                double at = barStart + i * beat;
                if (!breath || i % 2 == 0) Instruments.Kick(music, at, 0.4);
                if (i % 2 == 1) Instruments.Snare(music, at, 0.2, (uint)(bar * 16 + i));
                Instruments.Hat(music, at + beat / 2, 0.07, (uint)(bar * 16 + 8 + i), i == 3 ? 0.12 : 0.035);
                if (!breath) Instruments.Hat(music, at, 0.04, (uint)(bar * 16 + 4 + i));
            }
            if (build)
                for (int i = 0; i < 4; i++) Instruments.Snare(music, barStart + (2 + i * 0.5) * beat, 0.12 + i * 0.03, (uint)(900 + i));
        }

        music.Reverb(0.14, 0.7);
        music.WrapTo(loop);
        music.Normalize(0.8);
        return music;
    }
}
