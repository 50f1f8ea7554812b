using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PebbleStorm.Engine.Audio;
using PebbleStorm.Engine.Logging;
using Raylib_cs;

namespace PebbleStorm.Desktop.Audio;

/// <summary>
/// The sound device through raylib: one output stream that raylib's audio thread fills from an
/// <see cref="AudioMixer"/>. Without a sound device (no sound card, no sound server) <see cref="Device"/>
/// is a silent device, which says so in the log at the first sound; the game never fails for it.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IDisposable
{
    const int BufferFrames = 1024;

    // raylib's stream callback carries no user data, so the audio thread finds the mixer here; one output at a time
    static AudioMixer? s_Mixer;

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
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return Silent(log, "no sound device was found");

        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(AudioMixer.OutputRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return Silent(log, "the sound device refused an output stream");
        }
        var mixer = new AudioMixer();
        s_Mixer = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioOutput(mixer, stream, true);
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
        Raylib.StopAudioStream(m_Stream);
        Raylib.UnloadAudioStream(m_Stream);
        s_Mixer = null;
        Raylib.CloseAudioDevice();
    }
}
