using PebbleStorm.ContentBuilder;
using PebbleStorm.Engine.Archives;
using PebbleStorm.FirstStage;

namespace PebbleStorm.ContentUpdate.Tests;

/// <summary>
/// Archive folders built once for the whole run from the repository's content/ and the game-logic module:
/// <see cref="Base"/>, and <see cref="Changed"/> where two archives (and so the root index archive) differ.
/// </summary>
public sealed class Builds : IDisposable
{
    public const string ChangedData = "data/data_data.assetbundle";
    public const string ChangedPanels = "ui/panels/panels_ui.assetbundle";

    readonly string m_Root = Directory.CreateTempSubdirectory("pebble-builds-").FullName;

    public Builds()
    {
        var set = ContentBuild.Collect(Path.Combine(Signing.RepositoryRoot, "content"), Path.Combine(AppContext.BaseDirectory, URL.AssemblyName + ".dll"));
        Base = Path.Combine(m_Root, "base");
        ArchivePacker.Write(set, Base);
        set.Add("Data", "UpdateMarker", ArchiveObjectKind.Bytes, [2]);
        set.Add("UI/Panels", "UpdateMarker", ArchiveObjectKind.Bytes, [2]);
        Changed = Path.Combine(m_Root, "changed");
        ArchivePacker.Write(set, Changed);
    }

    public string Base { get; }
    public string Changed { get; }

    public void Dispose() => Directory.Delete(m_Root, recursive: true);
}

[CollectionDefinition(Name)]
public sealed class BuildsCollection : ICollectionFixture<Builds>
{
    public const string Name = "builds";
}
