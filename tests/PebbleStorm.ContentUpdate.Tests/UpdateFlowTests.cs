/*
 * Drives the update from the ask dialog to the game menu, then checks the files on disk, the local
 * manifest, the logged errors and the server's request log. A typical test publishes a build into
 * a Www folder, starts a server on it and runs an UpdateSession against the test's data folder;
 * UpdateAndEnter does such a run in one call. Runs within one test share that folder, so the first
 * run leaves the state the second starts from. The request log accumulates, so tests call
 * TakeArchiveRequests to drop the lines of an earlier run before they count the next.
 */
using System.Security.Cryptography;
using PebbleStorm.ContentBuilder;
using PebbleStorm.FirstStage;
using Server = PebbleStorm.ContentServer.ContentServer;

namespace PebbleStorm.ContentUpdate.Tests;

/// <summary>
/// The content update through the real first stage, headless, against the real content server on a
/// loopback port (or a misbehaving server where a fault is the point), on a published copy of the game's
/// own content signed with the package's key.
/// </summary>
[Collection(BuildsCollection.Name)]
public sealed class UpdateFlowTests : IDisposable
{
    readonly Builds m_Builds;
    readonly ECDsa m_Key = Signing.PackageKey();
    /// <summary>
    /// xUnit constructs the class anew for each test and each theory case, so every one starts with
    /// an empty data folder and its first run really is a first run.
    /// </summary>
    readonly string m_DataDir = Directory.CreateTempSubdirectory("pebble-update-").FullName;
    readonly StringWriter m_ServerLog = new();

    public UpdateFlowTests(Builds builds) => m_Builds = builds;

    public void Dispose()
    {
        m_Key.Dispose();
        Directory.Delete(m_DataDir, recursive: true);
    }

    string PackagedManifest => Path.Combine(AppContext.BaseDirectory, URL.AssetBundlesName, URL.UpdateManifestName);
    /// <summary>
    /// The version is put straight in front of the file name, and the manifest lies in the data
    /// folder itself, not beside the archives in Persistent.
    /// </summary>
    string LocalManifest => Path.Combine(m_DataDir, Config.BundleVersion + URL.UpdateManifestName);
    string Persistent => Path.Combine(m_DataDir, "AssetBundles_" + Config.BundleVersion, "AssetBundles");

    Task<Server> Serve(Www www) => Server.StartAsync(www.Root, "127.0.0.1", 0, m_ServerLog);

    /// <summary>The archive requests the server saw since the last call.</summary>
    List<string> TakeArchiveRequests()
    {
        // Only paths below the package's AssetBundles folder count, so a run that fetches just the
        // manifest yields an empty list. Clearing the log afterwards makes each call cover only
        // the time since the previous one.
        var lines = m_ServerLog.ToString().Split('\n').Where(l => l.Contains(" GET /" + Config.PackageName + "/AssetBundles/", StringComparison.Ordinal)).ToList();
        m_ServerLog.GetStringBuilder().Clear();
        return lines;
    }

    /// <summary>A run that accepts the update, waits for its result and enters the game; returns the status text.</summary>
    string UpdateAndEnter(string cdn, Action<UpdateSession>? beforeEnter = null)
    {
        // The session is disposed on return, so beforeEnter is the place to look at it: it runs
        // when the result is known but the game is not yet entered. Callbacks copy what they need,
        // such as the errors, into lists of the test.
        using var session = UpdateSession.Start(m_DataDir, cdn).Accept();
        string status = session.AwaitResult();
        beforeEnter?.Invoke(session);
        session.Enter();
        return status;
    }

    /// <summary>
    /// Maps each file's full path to its length and last write time, so an added or removed file
    /// shows, and so does a rewrite with the same bytes that moves the time stamp.
    /// </summary>
    static Dictionary<string, (long, DateTime)> Snapshot(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories).ToDictionary(f => f, f => (new FileInfo(f).Length, File.GetLastWriteTimeUtc(f)));

    [Fact]
    public async Task A_first_run_downloads_every_archive_and_ends_with_the_servers_manifest_byte_for_byte()
    {
        using var www = new Www(m_Builds.Base, m_Key);
        await using var server = await Serve(www);

        string total = UpdateManifest.Parse(www.Manifest).TotalReadableSize();
        string status = UpdateAndEnter(server.Address, s =>
        {
            Assert.True(s.ProgressBarShown);
            // Once all is downloaded, the amount done and the total are the same readable size, so
            // the label shows that text twice.
            Assert.Equal($"{total}/{total}", s.Label("UpdateProgress/Slider/Text"));
        });

        Assert.Equal(HotUpdatePanel.SucceededText, status);
        Assert.Equal(www.Manifest, File.ReadAllBytes(LocalManifest));
        var entries = UpdateManifest.Parse(www.Manifest).GetAssetEntryList();
        foreach (var entry in entries)
            Assert.Equal(File.ReadAllBytes(www.ArchiveFile(entry.name)), File.ReadAllBytes(Path.Combine(Persistent, entry.name)));
        var requests = TakeArchiveRequests();
        // One request for each entry: nothing is fetched twice and nothing is left out.
        Assert.Equal(entries.Count, requests.Count);
        // The entry named AssetBundles is requested with .hotfix added to its name, while an
        // archive such as Builds.ChangedData is requested under its plain name.
        Assert.Contains(requests, r => r.Contains("/AssetBundles/AssetBundles.hotfix -> 200", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(m_DataDir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task A_second_run_against_an_unchanged_server_is_up_to_date_hides_the_bar_and_writes_nothing()
    {
        using var www = new Www(m_Builds.Base, m_Key);
        await using var server = await Serve(www);
        UpdateAndEnter(server.Address);
        TakeArchiveRequests();
        var before = Snapshot(m_DataDir);

        using var session = UpdateSession.Start(m_DataDir, server.Address).Accept();
        // The session is driven by hand here because recording has to begin before the result is
        // awaited; the list is read only after that wait.
        var reports = session.RecordReports();

        Assert.Equal(HotUpdatePanel.UpToDateText, session.AwaitResult());
        Assert.False(session.ProgressBarShown);
        Assert.Equal([(0f, "0/0"), (0f, "0/0")], reports);   // a total of 0 reports progress 0
        Assert.Contains("the assetBundle are latest !!!", session.Run.Log.Select(l => l.Text));
        Assert.Empty(TakeArchiveRequests());
        Assert.Equal(before, Snapshot(m_DataDir));
        session.Enter();
    }

    [Fact]
    public async Task An_entry_that_changed_only_in_size_is_not_downloaded()
    {
        using var www = new Www(m_Builds.Base, m_Key);
        await using var server = await Serve(www);
        UpdateAndEnter(server.Address);
        TakeArchiveRequests();

        // The manifest is signed again with the package's key, so the edit passes the signature
        // check. The hash stays the same, and the comparison goes by hash alone: 100 more bytes in
        // the size field do not make the entry count as changed.
        www.EditEntry(Builds.ChangedData, e => new AssetEntry(e.name, e.size + 100, e.hash), m_Key);
        Assert.Equal(HotUpdatePanel.UpToDateText, UpdateAndEnter(server.Address));
        Assert.Empty(TakeArchiveRequests());
    }

    [Fact]
    public async Task Three_changed_archives_report_each_entry_in_order_and_land_in_the_local_manifest()
    {
        using var www = new Www(m_Builds.Base, m_Key);
        await using var server = await Serve(www);
        UpdateAndEnter(server.Address);
        TakeArchiveRequests();
        // Publishes the second build over the first while the server keeps running. Three entries
        // now have other hashes: AssetBundles, Builds.ChangedData and Builds.ChangedPanels.
        Publisher.LayOut(m_Builds.Changed, www.Root, m_Key);

        List<(float Progress, string Entry)> reports;
        using (var session = UpdateSession.Start(m_DataDir, server.Address).Accept())
        {
            reports = session.RecordReports();
            Assert.Equal(HotUpdatePanel.SucceededText, session.AwaitResult());
            session.Enter();
        }

        // An entry is reported before it counts as done, with the number finished so far: the
        // second of three reads "-1/3". The first and last reports carry no name, so three entries
        // give five reports.
        Assert.Equal(["0/3", "AssetBundles-0/3", Builds.ChangedData + "-1/3", Builds.ChangedPanels + "-2/3", "3/3"], reports.Select(r => r.Entry));
        Assert.Equal(0f, reports[0].Progress);
        Assert.Equal(1f, reports[^1].Progress);
        // Comparing the values with their sorted copy proves that progress never falls; equal
        // neighbours are allowed.
        Assert.Equal(reports.Select(r => r.Progress).Order(), reports.Select(r => r.Progress));
        Assert.Equal(3, TakeArchiveRequests().Count);
        Assert.Equal(www.Manifest, File.ReadAllBytes(LocalManifest));
    }

    [Fact]
    public async Task Cancel_enters_the_game_without_a_request()
    {
        using var www = new Www(m_Builds.Base, m_Key);
        await using var server = await Serve(www);
        using var session = UpdateSession.Start(m_DataDir, server.Address);
        session.AwaitAsk();

        session.Run.Click(UpdateSession.CancelButton);
        session.AwaitMenu();

        // The whole log is checked, not just the archive requests, so this also rules out a
        // request for the manifest.
        Assert.Equal("", m_ServerLog.ToString());
        // Declining counts as complete too: the flag says that the update step is over, not that
        // anything was downloaded.
        Assert.True(HotUpdateManager.Instance.UpdateComplete);
        Assert.False(File.Exists(LocalManifest));
        Assert.False(Directory.Exists(Persistent));
    }

    [Fact]
    public async Task Escape_on_the_ask_dialog_quits()
    {
        using var www = new Www(m_Builds.Base, m_Key);
        await using var server = await Serve(www);
        using var session = UpdateSession.Start(m_DataDir, server.Address);
        session.AwaitAsk();
        session.Run.PressKey(Engine.Input.Key.Escape);
        Assert.True(session.Run.IsFinished);
        Assert.Equal("", m_ServerLog.ToString());
    }

    [Fact]
    public void Without_a_server_address_the_game_starts_at_once()
    {
        using var session = UpdateSession.Start(m_DataDir, null);
        // Goes to the menu without Accept or AwaitAsk, so the test would not get there if the ask
        // dialog held the game up.
        session.AwaitMenu();
        Assert.DoesNotContain(session.Run.Log, l => l.Text.StartsWith("URL", StringComparison.Ordinal));
        Assert.False(File.Exists(LocalManifest));
    }

    /// <summary>
    /// Each name must match a case of the switch in the test below. A name without one would leave
    /// the server's files good, and the test would then fail for want of the expected error.
    /// </summary>
    public static TheoryData<string> ArchiveFaults => new() { "404", "truncated", "longer", "wrong hash", "wrong size" };

    [Theory]
    [MemberData(nameof(ArchiveFaults))]
    public async Task An_archive_that_fails_stays_out_while_the_others_land_and_is_fetched_next_time(string fault)
    {
        using var www = new Www(m_Builds.Base, m_Key);
        await using var server = await Serve(www);
        // The first run installs the base build, so there is an old archive and an old hash for
        // the failing download to fall back on.
        UpdateAndEnter(server.Address);
        byte[] oldData = File.ReadAllBytes(Path.Combine(Persistent, Builds.ChangedData));
        string oldHash = UpdateManifest.Parse(LocalManifest).GetAssetEntrys()[Builds.ChangedData].hash;

        Publisher.LayOut(m_Builds.Changed, www.Root, m_Key);
        string served = www.ArchiveFile(Builds.ChangedData);
        byte[] good = File.ReadAllBytes(served);
        switch (fault)
        {
            case "404": File.Delete(served); break;
            case "truncated": File.WriteAllBytes(served, good[..(good.Length / 2)]); break;
            case "longer": File.WriteAllBytes(served, [.. good, .. new byte[5000]]); break;
            // The archive served is good here; the signed manifest asks for a hash it cannot have.
            case "wrong hash": www.EditEntry(Builds.ChangedData, e => new AssetEntry(e.name, e.size, new string('f', 32)), m_Key); break;
            // the archive's content hash covers its objects, not its bytes: only the size tells this file from the one signed
            case "wrong size": www.EditEntry(Builds.ChangedData, e => new AssetEntry(e.name, e.size + 10, e.hash), m_Key); break;
        }

        var errors = new List<string>();
        // The panel reports success although one archive failed; the failure shows only in the
        // logged errors.
        Assert.Equal(HotUpdatePanel.SucceededText, UpdateAndEnter(server.Address, s => errors.AddRange(s.Errors)));

        Assert.Contains(errors, e => e.StartsWith("[Error occur in HotUpdateManager : download " + Builds.ChangedData, StringComparison.Ordinal));
        Assert.Equal(oldData, File.ReadAllBytes(Path.Combine(Persistent, Builds.ChangedData)));
        var local = UpdateManifest.Parse(LocalManifest).GetAssetEntrys();
        // The old hash has to stay with the old bytes. If the local manifest took over the
        // server's hash, the next check would see no difference and the archive would never be
        // fetched again.
        Assert.Equal(oldHash, local[Builds.ChangedData].hash);
        var serverEntries = UpdateManifest.Parse(www.Manifest).GetAssetEntrys();
        Assert.Equal(serverEntries[Builds.ChangedPanels].hash, local[Builds.ChangedPanels].hash);
        Assert.Equal(serverEntries[URL.AssetBundlesName].hash, local[URL.AssetBundlesName].hash);
        Assert.Empty(Directory.GetFiles(m_DataDir, "*.tmp", SearchOption.AllDirectories));

        // mended on the server: the next check fetches that one archive and nothing else
        Publisher.LayOut(m_Builds.Changed, www.Root, m_Key);
        TakeArchiveRequests();
        UpdateAndEnter(server.Address);
        // A log line has the path as its third word, as in "... GET /package/AssetBundles/name ->
        // 200", so index 2 after the split on spaces is the path, and what follows
        // "/AssetBundles/" in it is the archive name.
        Assert.Equal([Builds.ChangedData], TakeArchiveRequests().Select(r => r.Split(' ')[2].Split("/AssetBundles/")[1]));
        Assert.Equal(www.Manifest, File.ReadAllBytes(LocalManifest));
    }

    [Fact]
    public async Task A_connection_reset_in_the_middle_of_an_archive_keeps_the_old_file()
    {
        using var www = new Www(m_Builds.Base, m_Key);
        // This server is needed only for the first, undisturbed run and is stopped before the new
        // build is published; the resetting server then serves the same folder from another
        // address.
        await using (var server = await Serve(www)) UpdateAndEnter(server.Address);
        byte[] oldData = File.ReadAllBytes(Path.Combine(Persistent, Builds.ChangedData));
        Publisher.LayOut(m_Builds.Changed, www.Root, m_Key);

        // Unlike the "truncated" case above, the file on the server is whole. The response
        // announces its full length, sends half the bytes and aborts, so the fault lies in the
        // transfer alone.
        await using var resetting = await Servers.StartResettingAsync(www.Root, www.ArchiveFile(Builds.ChangedData));
        var errors = new List<string>();
        Assert.Equal(HotUpdatePanel.SucceededText, UpdateAndEnter(Servers.AddressOf(resetting), s => errors.AddRange(s.Errors)));

        Assert.Contains(errors, e => e.StartsWith("[Error occur in HotUpdateManager : download " + Builds.ChangedData, StringComparison.Ordinal));
        Assert.Equal(oldData, File.ReadAllBytes(Path.Combine(Persistent, Builds.ChangedData)));
        // The entry still differs from the server's, so a later check would try the archive again.
        Assert.NotEqual(UpdateManifest.Parse(www.Manifest).GetAssetEntrys()[Builds.ChangedData].hash,
            UpdateManifest.Parse(LocalManifest).GetAssetEntrys()[Builds.ChangedData].hash);
        Assert.Empty(Directory.GetFiles(m_DataDir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task An_archive_that_fails_on_the_first_run_is_taken_from_the_package_so_the_folder_has_no_hole()
    {
        using var www = new Www(m_Builds.Changed, m_Key);
        // The data folder is empty, so there is no earlier download to keep when the request for
        // this archive fails.
        File.Delete(www.ArchiveFile(Builds.ChangedData));
        await using var server = await Serve(www);

        var lines = new List<string>();
        Assert.Equal(HotUpdatePanel.SucceededText, UpdateAndEnter(server.Address, s => lines.AddRange(s.Run.Log.Select(l => l.Text))));

        string packaged = Path.Combine(AppContext.BaseDirectory, URL.AssetBundlesName, Builds.ChangedData);
        Assert.Equal(File.ReadAllBytes(packaged), File.ReadAllBytes(Path.Combine(Persistent, Builds.ChangedData)));
        Assert.Contains(lines, l => l.StartsWith(Builds.ChangedData + " is taken from the package", StringComparison.Ordinal));
        // The entry describes the packaged file that was copied, not the server's archive that
        // never came, so manifest and folder agree.
        Assert.Equal(UpdateManifest.Parse(PackagedManifest).GetAssetEntrys()[Builds.ChangedData].hash,
            UpdateManifest.Parse(LocalManifest).GetAssetEntrys()[Builds.ChangedData].hash);
    }

    /// <summary>
    /// The names cover four kinds of fault: content that does not match its signature, a missing
    /// signature, a valid signature over text that does not parse, and a server that gives no
    /// answer.
    /// </summary>
    public static TheoryData<string> ManifestFaults => new()
    {
        "garbage", "garbage signed", "truncated", "unsigned", "foreign signature", "dead server", "never answers",
    };

    [Theory]
    [MemberData(nameof(ManifestFaults))]
    public async Task A_manifest_that_cannot_be_trusted_downloads_nothing_and_starts_on_the_package(string fault)
    {
        using var www = new Www(m_Builds.Changed, m_Key);
        await using var server = await Serve(www);
        using var silent = new Servers.Silent();
        string cdn = server.Address;
        // Read before the switch because several cases overwrite or cut the file. "foreign
        // signature" then publishes these same bytes, so the key is the only thing wrong.
        byte[] manifest = www.Manifest;
        switch (fault)
        {
            case "garbage": File.WriteAllText(www.ManifestPath, "<html>not here</html>"); break;
            // Signed with the right key, so the signature check passes and only the parser can
            // refuse it.
            case "garbage signed": www.SetManifest("3\nAssetBundles,12,abc\n"u8.ToArray(), m_Key); break;
            case "truncated": File.WriteAllBytes(www.ManifestPath, manifest[..(manifest.Length / 2)]); break;
            case "unsigned": File.Delete(www.SignaturePath); break;
            case "foreign signature":
                using (var stranger = Signing.StrangerKey()) www.SetManifest(manifest, stranger);
                break;
            case "dead server": cdn = $"http://127.0.0.1:{Servers.DeadPort()}"; break;
            case "never answers":
                cdn = silent.Address;
                // Has to be written before the session starts. The short timeout ends the wait for
                // the silent server well within the 15 seconds allowed below.
                File.WriteAllText(Path.Combine(m_DataDir, NetworkSettings.FileName), """{ "timeout": 0.5 }""");
                break;
        }

        var started = DateTime.UtcNow;
        var errors = new List<string>();
        // UpdateAndEnter also enters the game, so a failed update must not keep the player out.
        Assert.Equal(HotUpdatePanel.FailedText, UpdateAndEnter(cdn, s => errors.AddRange(s.Errors)));

        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(15));
        Assert.Contains(errors, e => e.StartsWith("[Error occur in HotUpdateManager : ", StringComparison.Ordinal));
        Assert.Empty(TakeArchiveRequests());
        Assert.False(Directory.Exists(Persistent));
        // Even after a failure a local manifest is written: a byte for byte copy of the package's,
        // which is what the game then runs on.
        Assert.Equal(File.ReadAllBytes(PackagedManifest), File.ReadAllBytes(LocalManifest));
    }

    [Fact]
    public async Task Names_that_lead_outside_the_archive_folder_are_skipped_and_never_written()
    {
        using var www = new Www(m_Builds.Base, m_Key);
        // Each name breaks a path rule in its own way: parent steps, a leading slash, a drive, a
        // backslash, an empty segment, a dot segment and a bare "..". The first, taken from
        // Persistent, climbs two folders and would land in m_DataDir itself.
        string[] bad = ["../../escaped.assetbundle", "/absolute.assetbundle", "c:/drive.assetbundle", "ui\\back.assetbundle", "ui//empty.assetbundle", "ui/./dot.assetbundle", ".."];
        var manifest = UpdateManifest.Parse(www.Manifest);
        foreach (var name in bad) manifest.AddAssetEntry(name, 4, "00000000000000000000000000000000");
        // Signing the edited manifest with the right key gets it past the signature check, so the
        // names themselves have to be refused.
        www.SetManifest(manifest.ToBytes(), m_Key);
        await using var server = await Serve(www);

        var errors = new List<string>();
        // Bad names do not spoil the run: they are skipped with an error each, and the remaining
        // entries still update.
        Assert.Equal(HotUpdatePanel.SucceededText, UpdateAndEnter(server.Address, s => errors.AddRange(s.Errors)));

        foreach (var name in bad) Assert.Contains(errors, e => e.Contains($"\"{name}\", which is skipped", StringComparison.Ordinal));
        var local = UpdateManifest.Parse(LocalManifest).GetAssetEntrys();
        Assert.All(bad, name => Assert.False(local.ContainsKey(name)));
        string outside = Path.GetDirectoryName(m_DataDir)!;
        Assert.False(File.Exists(Path.Combine(Persistent, "..", "..", "escaped.assetbundle")));
        Assert.Empty(Directory.GetFiles(m_DataDir, "*escaped*", SearchOption.AllDirectories));
        Assert.False(File.Exists(Path.Combine(outside, "escaped.assetbundle")));
        Assert.DoesNotContain(TakeArchiveRequests(), r => r.Contains("escaped", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_local_manifest_that_cannot_be_read_is_kept_aside_and_the_package_manifest_takes_its_place()
    {
        using var www = new Www(m_Builds.Base, m_Key);
        await using var server = await Serve(www);
        // The first line is a word where a number is expected, so parsing fails. The archive
        // folder is created as well, though empty, as if an earlier update had run.
        File.WriteAllText(LocalManifest, "two\nAssetBundles,12\n");
        Directory.CreateDirectory(Persistent);

        var errors = new List<string>();
        UpdateAndEnter(server.Address, s => errors.AddRange(s.Errors));

        Assert.Equal("two\nAssetBundles,12\n", File.ReadAllText(LocalManifest + ".bad"));
        Assert.Contains(errors, e => e.StartsWith($"The local update manifest \"{LocalManifest}\" cannot be read", StringComparison.Ordinal));
        // the check went on from the package's state: only what the server changed against it was fetched
        var expected = UpdateManifest.Parse(PackagedManifest).GetDiffManifest(UpdateManifest.Parse(www.Manifest)).GetAssetEntryList().Count;
        Assert.Equal(expected, TakeArchiveRequests().Count);
        Assert.Equal(www.Manifest, File.ReadAllBytes(LocalManifest));
    }

    [Fact]
    public async Task Focus_loss_before_the_game_starts_writes_the_held_manifest_again()
    {
        using var www = new Www(m_Builds.Base, m_Key);
        await using var server = await Serve(www);
        using var session = UpdateSession.Start(m_DataDir, server.Address).Accept();
        session.AwaitResult();
        // Removes the file after the update has written it, so only a fresh write from the
        // manifest held in memory can bring it back.
        File.Delete(LocalManifest);

        session.Run.Focus(false);

        // Checked before Enter, so the write can only have come from the loss of focus and not
        // from starting the game.
        Assert.Equal(www.Manifest, File.ReadAllBytes(LocalManifest));
        session.Enter();
    }
}
