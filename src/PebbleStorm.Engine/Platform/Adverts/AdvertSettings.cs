using System.Text.Json;
using PebbleStorm.Engine.Logging;

namespace PebbleStorm.Engine.Platform.Adverts;

/// <summary>
/// The advert service's setting, kept in the data folder as "adverts.json", for example
/// <c>{ "mode": "never-ready" }</c>. The mode names are those of <see cref="ModeName"/>; the program's
/// <c>--ads</c> switch takes the same names and wins over the file. A missing file means
/// <see cref="AdvertMode.Normal"/>; a file that cannot be read is reported in the log and left as it is.
/// </summary>
public static class AdvertSettings
{
    public const string FileName = "adverts.json";

    static readonly (string Name, AdvertMode Mode)[] s_Names =
    {
        ("normal", AdvertMode.Normal),
        ("always-ready", AdvertMode.AlwaysReady),
        ("never-ready", AdvertMode.NeverReady),
        ("always-skipped", AdvertMode.AlwaysSkipped),
        ("always-failed", AdvertMode.AlwaysFailed),
    };

    /// <summary>The names the file and the switch accept, in the order of <see cref="AdvertMode"/>.</summary>
    public static IEnumerable<string> ModeNames => s_Names.Select(n => n.Name);

    public static string ModeName(AdvertMode mode) => s_Names.First(n => n.Mode == mode).Name;

    /// <summary>The mode of a name (any letter case); false for anything else.</summary>
    public static bool TryParseMode(string? name, out AdvertMode mode)
    {
        foreach (var (n, m) in s_Names)
            if (string.Equals(n, name?.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                mode = m;
                return true;
            }
        mode = AdvertMode.Normal;
        return false;
    }

    /// <summary>The mode that the file in <paramref name="dataFolder"/> sets.</summary>
    public static AdvertMode Load(string dataFolder, EngineLog log)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return AdvertMode.Normal;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("mode", out var value) || value.ValueKind != JsonValueKind.String)
            {
                log.Warning($"Adverts: \"{path}\" has no \"mode\" text; adverts run normally.");
                return AdvertMode.Normal;
            }
            if (TryParseMode(value.GetString(), out var mode)) return mode;
            log.Warning($"Adverts: \"{path}\" names the unknown mode \"{value.GetString()}\" (known: {string.Join(", ", ModeNames)}); adverts run normally.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"Adverts: \"{path}\" cannot be read ({e.Message}); adverts run normally.");
        }
        return AdvertMode.Normal;
    }
}
