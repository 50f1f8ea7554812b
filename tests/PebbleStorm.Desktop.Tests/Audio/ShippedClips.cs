using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Audio;
using PebbleStorm.FirstStage;

namespace PebbleStorm.Desktop.Tests.Audio;

/// <summary>The music and effects as the game ships them: read from the package's archives beside the tests.</summary>
public static class ShippedClips
{
    public static readonly string[] Effects =
        ["btnEffect1", "btnEffect2", "sliderEffect", "costgold", "additem", "addgold", "addtime", "clear1", "clear2", "clear3", "clear4", "dock", "upgrade", "fail"];

    public static readonly string[] Music = ["login", "pebbleStorm"];

    static readonly Dictionary<string, AudioClip> s_Loaded = new();

    public static AudioClip Effect(string name) => Load("Audio/Effect", name);

    public static AudioClip Tune(string name) => Load("Audio/Music", name);

    static AudioClip Load(string folder, string name)
    {
        lock (s_Loaded)
        {
            if (s_Loaded.TryGetValue(folder + "/" + name, out var clip)) return clip;
            var path = Path.Combine(AppContext.BaseDirectory, URL.AssetBundlesName, DriverURLUtils.GetAssetBundleFullName(folder));
            var archive = Archive.Open(path);
            try
            {
                clip = (AudioClip)archive.LoadObject(name).Value;
            }
            finally
            {
                archive.Unload(false);
            }
            s_Loaded.Add(folder + "/" + name, clip);
            return clip;
        }
    }

    /// <summary>The largest change between two frames of a clip (for a loop, the seam from its last frame to its first counts too).</summary>
    public static float LargestStep(AudioClip clip, bool loop)
    {
        var s = clip.Samples;
        float largest = 0;
        for (int i = 1; i < s.Length; i++) largest = Math.Max(largest, Math.Abs(s[i] - s[i - 1]));
        if (loop) largest = Math.Max(largest, Math.Abs(s[0] - s[^1]));
        return largest;
    }

    /// <summary>The frame of the loudest sample; with <paramref name="sign"/>, the loudest one of that sign.</summary>
    public static int Loudest(AudioClip clip, int sign = 0)
    {
        int best = 0;
        for (int i = 1; i < clip.Samples.Length; i++)
        {
            float v = sign == 0 ? Math.Abs(clip.Samples[i]) : sign * clip.Samples[i];
            if (v > (sign == 0 ? Math.Abs(clip.Samples[best]) : sign * clip.Samples[best])) best = i;
        }
        return best;
    }
}
