using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PebbleStorm.Engine.Audio;
using PebbleStorm.Engine.Logging;
using Raylib_cs;

namespace PebbleStorm.Desktop.Audio;

/// <summary>
/// The sound device through raylib: one output stream that raylib's audio thread fills from an
/// <see cref="AudioMixer"/>. The first sound names the device in the log; without a sound device (no sound
/// card, no sound server) <see cref="Device"/> is a silent device, which says so at the first sound instead;
/// the game never fails for it. Closing fades out whatever still plays, so quitting does not click.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IDisposable
{
    const int BufferFrames = 1024;

    /// <summary>
    /// How long sound mixed already may still be on its way to the speakers: the audio thread mixes ahead
    /// into raylib's buffers, the sound system's and the device's (together some tens of milliseconds).
    /// </summary>
    static readonly TimeSpan s_OutputLatency = TimeSpan.FromMilliseconds(150);
    /// <summary>The longest a close waits for the fade-out to be heard (the audio thread may have stalled).</summary>
    static readonly TimeSpan s_DrainTimeout = TimeSpan.FromMilliseconds(500);

    // raylib's stream callback carries no user data, so the audio thread finds the mixer here; one output at a time
    static AudioMixer? s_Mixer;
    // raylib tells what it opened only through its trace log, which is caught here while the device opens
    static List<(TraceLogLevel Level, string Text)>? s_Trace;

    readonly AudioStream m_Stream;
    readonly bool m_Open;

    RaylibAudioOutput(IAudioDevice device, AudioStream stream, bool open)
    {
        Device = device;
        m_Stream = stream;
        m_Open = open;
    }

    /// <summary>What the scene plays on (<c>Scene.Audio</c>).</summary>
    public IAudioDevice Device { get; }

    public static RaylibAudioOutput Open(EngineLog log)
    {
        if (s_Mixer != null) throw new InvalidOperationException("The sound device is open already.");
        if (OperatingSystem.IsLinux() && !LinuxMayHaveSound()) return Silent(log, "no sound card or sound server was found");
        var trace = InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            var why = FirstWarning(trace);
            return Silent(log, why == null ? "no sound device was found" : $"no sound device was found ({why.Trim()})");
        }

        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(AudioMixer.OutputRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return Silent(log, "the sound device refused an output stream");
        }
        var mixer = new AudioMixer(log, DeviceName(trace));
        s_Mixer = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioOutput(mixer, stream, true);
    }

    static string? FirstWarning(List<(TraceLogLevel Level, string Text)> trace)
    {
        foreach (var (level, text) in trace)
            if (level >= TraceLogLevel.Warning) return text;
        return null;
    }

    // the log has no listeners yet while the window opens, so the silent device speaks at the first sound
    static RaylibAudioOutput Silent(EngineLog log, string reason) => new(new SilentAudioDevice(log, reason), default, false);

    /// <summary>
    /// Whether a Linux machine has a sound card or a sound server at all. Asking the audio library on a
    /// machine with neither (a server, a container, CI) fails too, but only after the sound system has
    /// printed a screenful of errors.
    /// </summary>
    static bool LinuxMayHaveSound()
    {
        if (Directory.Exists("/proc/asound") && File.Exists("/proc/asound/cards")
            && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal)) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    static List<(TraceLogLevel Level, string Text)> InitAudioDevice()
    {
        var trace = new List<(TraceLogLevel, string)>();
        s_Trace = trace;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&CollectTrace);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            // the window keeps raylib to warnings; its own lines about the device are in the game's log now
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            s_Trace = null;
        }
        return trace;
    }

    /// <summary>
    /// The device as raylib describes it ("    > Backend:       miniaudio | PulseAudio", "    > Sample rate:   44100 -> 48000",
    /// "    > Channels:      2 -> 2"): raylib always opens the default output of the sound system it found.
    /// </summary>
    internal static string DeviceName(IEnumerable<(TraceLogLevel Level, string Text)> trace)
    {
        string? Value(string key)
        {
            foreach (var (_, text) in trace)
            {
                var line = text.Trim();
                if (!line.StartsWith("> " + key + ":", StringComparison.Ordinal)) continue;
                var value = line[(key.Length + 3)..].Trim();
                // "a -> b": what the stream asked for and what the device took; the device's side is the one heard
                int arrow = value.LastIndexOf("->", StringComparison.Ordinal);
                return arrow < 0 ? value : value[(arrow + 2)..].Trim();
            }
            return null;
        }
        var backend = Value("Backend");
        int bar = backend?.LastIndexOf('|') ?? -1;
        if (bar >= 0) backend = backend![(bar + 1)..].Trim();
        var name = string.IsNullOrEmpty(backend) ? "the default sound output" : $"the default {backend} output";
        var rate = Value("Sample rate");
        var channels = Value("Channels");
        if (rate != null && channels != null) name += $" ({rate} Hz, {channels} channels)";
        return name;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void CollectTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            s_Trace?.Add(((TraceLogLevel)level, Logging.GetLogMessage(new IntPtr(text), new IntPtr(args))));
        }
        catch
        {
            // nothing may escape into native code; a line that cannot be read is left out
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            var mixer = s_Mixer;
            if (mixer == null) output.Clear();
            else mixer.Mix(output);
        }
        catch
        {
            // nothing may escape into the native audio thread; a broken buffer plays as silence
            output.Clear();
        }
    }

    public void Dispose()
    {
        if (!m_Open || s_Mixer == null) return;
        // closing the stream drops whatever it still holds: let the fade-out be mixed, then be heard
        s_Mixer.StopAll();
        var waited = Stopwatch.StartNew();
        TimeSpan? silentSince = null;
        while (waited.Elapsed < s_DrainTimeout)
        {
            if (s_Mixer.VoiceCount == 0)
            {
                silentSince ??= waited.Elapsed;
                if (waited.Elapsed - silentSince >= s_OutputLatency) break;
            }
            Thread.Sleep(2);
        }
        Raylib.StopAudioStream(m_Stream);
        Raylib.UnloadAudioStream(m_Stream);
        s_Mixer = null;
        Raylib.CloseAudioDevice();
    }
}
