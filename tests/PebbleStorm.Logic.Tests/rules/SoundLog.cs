using PebbleStorm.ContentBuilder;
using PebbleStorm.Engine.Archives;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Logic.Menus;

namespace PebbleStorm.Logic.Tests.Rules;

/// <summary>
/// The sound effects a board plays, as the game's audio player plays them: the board's scene is made over
/// <see cref="Folders"/>, a package folder whose archive "Audio/Effect" holds long silent clips named like the
/// game's effects, and every channel the player opens is read back by its clip's name.
/// </summary>
public sealed class SoundLog
{
    static readonly string[] s_Names = { "clear1", "clear2", "clear3", "clear4", "upgrade", "dock" };
    static readonly Lazy<string> s_Package = new(Build);

    SoundLog() { }

    /// <summary>A fresh data folder and the package folder with the silent clips.</summary>
    public static PlatformFolders Folders() => TestScene.Folders() with { PackagePath = s_Package.Value };

    /// <summary>The sounds of a board whose scene was made over <see cref="Folders"/>.</summary>
    public static SoundLog Attach(Board board)
    {
        if (board.Scene.Platform.PackagePath != Path.GetFullPath(s_Package.Value))
            throw new InvalidOperationException("The board's scene was not made over SoundLog.Folders().");
        return new SoundLog();
    }

    /// <summary>The effects played so far, in order (the clips are long, so none has ended and freed its channel).</summary>
    public List<string> Played => AudioPlayer.Instance.PlayingEffects.Select(s => s.Clip!.Name).ToList();

    static string Build()
    {
        var root = Directory.CreateTempSubdirectory("pebble-rules-package-").FullName;
        var set = new ContentSet();
        var silence = new float[8000 * 30];
        foreach (var name in s_Names) set.Add("Audio/Effect", name, ArchiveObjectKind.Clip, WavCodec.Encode(silence, 1, 8000));
        ArchivePacker.Write(set, Path.Combine(root, "AssetBundles"));
        return root;
    }
}
