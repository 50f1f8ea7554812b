/*
 * Checks which copy of the game-logic module a run uses after an update: the one in the downloaded
 * archive or the one built into the process. RunAfterUpdate does two runs over one data folder.
 * The first accepts the update from a local server, then the archive may be spoilt, and the second
 * starts the game and hands back its log and the type of its entry component. The tests judge by
 * the log lines and by the assembly that type belongs to. They set the static
 * Config.EnableLogicUpdate before the runs, and Dispose puts it back.
 */
using System.Security.Cryptography;
using PebbleStorm.FirstStage;
using PebbleStorm.Logic.Shell;
using Server = PebbleStorm.ContentServer.ContentServer;

namespace PebbleStorm.ContentUpdate.Tests;

/// <summary>The game-logic module delivered by the update: taken only when the signed manifest vouches for its file.</summary>
[Collection(BuildsCollection.Name)]
public sealed class ModuleUpdateTests : IDisposable
{
    const string TakenFromArchive = "The game-logic module is taken from its archive";

    readonly Builds m_Builds;
    readonly ECDsa m_Key = Signing.PackageKey();
    readonly string m_DataDir = Directory.CreateTempSubdirectory("pebble-module-").FullName;
    /// <summary>
    /// Read when the test object is built, before the test body changes the switch, so Dispose
    /// restores the value the process had.
    /// </summary>
    readonly bool m_LogicUpdate = Config.EnableLogicUpdate;

    public ModuleUpdateTests(Builds builds) => m_Builds = builds;

    public void Dispose()
    {
        Config.EnableLogicUpdate = m_LogicUpdate;
        m_Key.Dispose();
        Directory.Delete(m_DataDir, recursive: true);
    }

    /// <summary>
    /// Where the update stores the module inside the data folder of this version; the tests spoil
    /// or look for the file here after the first run.
    /// </summary>
    string ModuleArchive => Path.Combine(m_DataDir, "AssetBundles_" + Config.BundleVersion, "AssetBundles", DriverURLUtils.GetAssetBundleFullName(URL.AssemblyFolder));

    /// <summary>Brings the data folder up to the published content, then starts a run that declines the update (so only the module choice differs).</summary>
    async Task<(List<string> Lines, Type EntryType)> RunAfterUpdate(Action? spoil = null)
    {
        using var www = new Www(m_Builds.Base, m_Key);
        // The inner block ends the first session and stops the server before the archive is
        // touched, so nothing can download it again for the second run.
        await using (var server = await Server.StartAsync(www.Root, "127.0.0.1", 0, TextWriter.Null))
        {
            using var first = UpdateSession.Start(m_DataDir, server.Address).Accept();
            first.AwaitResult();
            first.Enter();
        }
        spoil?.Invoke();
        using var session = UpdateSession.Start(m_DataDir, null).AwaitMenu();
        var main = session.Run.Scene.Find(FirstScene.MainNodeName)!;
        // Found by name and not by type: a module loaded from bytes has its own GameMain type,
        // which a lookup by the compiled-in type would not match.
        var entry = main.Components.Single(c => c.GetType().Name == "GameMain").GetType();
        return (session.Run.Log.Select(l => l.Text).ToList(), entry);
    }

    [Fact]
    public async Task A_module_archive_the_signed_manifest_vouches_for_is_loaded_from_its_bytes()
    {
        Config.EnableLogicUpdate = true;
        var (lines, entry) = await RunAfterUpdate();
        Assert.Contains(lines, l => l.StartsWith(TakenFromArchive, StringComparison.Ordinal));
        Assert.DoesNotContain("use default assembly", lines);
        // a second copy of the module, from the archive's bytes, not the one built into this process
        Assert.NotSame(typeof(GameMain).Assembly, entry.Assembly);
        // Same full name in a different assembly: it is the same class, loaded a second time.
        Assert.Equal(typeof(GameMain).FullName, entry.FullName);
    }

    public static TheoryData<string> Spoilt => new() { "appended", "changed byte", "removed" };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public async Task A_module_archive_that_does_not_match_the_manifest_gives_the_built_in_module(string spoil)
    {
        Config.EnableLogicUpdate = true;
        var (lines, entry) = await RunAfterUpdate(() =>
        {
            // Read in all three cases, so even "removed" fails loudly if the first run never
            // delivered the archive.
            byte[] bytes = File.ReadAllBytes(ModuleArchive);
            switch (spoil)
            {
                case "appended": File.WriteAllBytes(ModuleArchive, [.. bytes, 0]); break;
                // XOR with a non-zero value is certain to change the byte while the length stays
                // the same, so comparing sizes would not notice this case.
                case "changed byte": bytes[bytes.Length / 2] ^= 0x5A; File.WriteAllBytes(ModuleArchive, bytes); break;
                case "removed": File.Delete(ModuleArchive); break;
            }
        });
        Assert.DoesNotContain(lines, l => l.StartsWith(TakenFromArchive, StringComparison.Ordinal));
        // The log line is the same in all three cases: an archive that is present but does not
        // match is treated as if it were not there.
        Assert.Contains("File Not Exist" + ModuleArchive, lines);
        Assert.Contains("use default assembly", lines);
        Assert.Same(typeof(GameMain).Assembly, entry.Assembly);
    }

    [Fact]
    public async Task A_build_without_logic_update_never_looks_at_the_module_archive()
    {
        Config.EnableLogicUpdate = false;
        var (lines, entry) = await RunAfterUpdate();
        // The archive was delivered and is intact, so the built-in module is chosen because of the
        // switch and not for want of a file.
        Assert.True(File.Exists(ModuleArchive));
        Assert.DoesNotContain(lines, l => l.StartsWith("File Not Exist", StringComparison.Ordinal) || l.StartsWith(TakenFromArchive, StringComparison.Ordinal));
        Assert.Same(typeof(GameMain).Assembly, entry.Assembly);
    }
}
