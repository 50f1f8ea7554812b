/*
 * Starts the first stage on a deliberately damaged package, or with the update switched off, and
 * checks that the game still reaches its menu. Each case copies the package to a temporary folder,
 * applies one fault, serves a newer build and then steps the scene by hand, pressing the update
 * panel's buttons where it appears. Afterwards the scene's log, the server's log and the data
 * folder show what was reported, requested and written. The last test is separate: it asks msbuild
 * which compile symbols a build property yields.
 */
using System.Security.Cryptography;
using PebbleStorm.Engine.Logging;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.FirstStage;
using PebbleStorm.TestKit;
using Server = PebbleStorm.ContentServer.ContentServer;

namespace PebbleStorm.ContentUpdate.Tests;

/// <summary>
/// The first stage on a package that is not as it was built — no built-in resources, a packaged manifest that
/// cannot be read, no public key to check a server's manifest with — and in a build without the content update: each run is a scene of its own over a copy of
/// the package folder, against the real content server.
/// </summary>
[Collection(BuildsCollection.Name)]
public sealed class PackageFaultTests : IDisposable
{
    readonly Builds m_Builds;
    readonly ECDsa m_Key = Signing.PackageKey();
    readonly string m_Dir = Directory.CreateTempSubdirectory("pebble-package-").FullName;
    /// <summary>
    /// Config is static and outlives the test, so the value is kept here and restored in Dispose.
    /// </summary>
    readonly bool m_HotUpdate = Config.EnableHotUpdate;
    /// <summary>
    /// Receives the content server's request lines; the test reads it to prove what was asked for
    /// and what was not.
    /// </summary>
    readonly StringWriter m_ServerLog = new();
    readonly List<(string Text, LogType Type)> m_Log = [];

    public PackageFaultTests(Builds builds) => m_Builds = builds;

    public void Dispose()
    {
        Config.EnableHotUpdate = m_HotUpdate;
        m_Key.Dispose();
        Directory.Delete(m_Dir, recursive: true);
    }

    string Package => Path.Combine(m_Dir, "package");
    string DataDir => Path.Combine(m_Dir, "data");
    /// <summary>
    /// The manifest kept in the data folder, with the version in front of its name.
    /// </summary>
    string LocalManifest => Path.Combine(DataDir, Config.BundleVersion + URL.UpdateManifestName);

    /// <summary>The test's own package folder: the archives, the built-in resources and the public key the program ships.</summary>
    void CopyPackage()
    {
        foreach (string folder in new[] { URL.AssetBundlesName, "Builtin" })
        {
            string source = Path.Combine(AppContext.BaseDirectory, folder);
            foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(Package, folder, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                // Copy without overwrite throws on an existing target, so this may run once per
                // test object; xUnit makes a new object, and with it a new folder, for each case.
                File.Copy(file, target);
            }
        }
        File.Copy(Path.Combine(AppContext.BaseDirectory, ContentSigning.PublicKeyFileName), Path.Combine(Package, ContentSigning.PublicKeyFileName));
    }

    Scene StartScene(string cdn)
    {
        var scene = TestScene.Create(DataDir, Package);
        // Subscribed before Build so that errors from the very first steps are caught. The lock is
        // there because a message may arrive from a thread other than the one stepping the scene.
        scene.Log.MessageReceived += (text, _, type) => { lock (m_Log) m_Log.Add((text, type)); };
        // Has to be set before Build, so that the first stage finds the address of the test server
        // when it starts.
        scene.Platform.NetworkSwitches.Cdn = cdn;
        FirstScene.Build(scene);
        return scene;
    }

    /// <summary>Steps frames (with a short sleep, downloads take real time) until <paramref name="path"/> exists.</summary>
    Node Await(Scene scene, string path, double seconds = 30)
    {
        // The limit is wall-clock time, not frames, because a download takes as long as it takes
        // however many frames pass. At least one frame is stepped before the first look, and a
        // timeout prints the log gathered so far.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            scene.Step(1f / 60f);
            if (scene.FindByPathTail(path) is { } node) return node;
            Assert.True(DateTime.UtcNow < deadline, $"\"{path}\" did not appear within {seconds} s. Log:\n" + string.Join("\n", m_Log.Select(l => $"[{l.Type}] {l.Text}")));
            Thread.Sleep(1);
        }
    }

    static void Press(Scene scene, string path)
    {
        // One more frame lets a node that has just appeared settle. The click handler is then
        // invoked directly, without pointer input, and the path must already exist, which is why
        // callers await it first.
        scene.Step(1f / 60f);
        scene.FindByPathTail(path)!.GetComponent<Button>()!.OnClick.Invoke();
    }

    const string Menu = "LoginPanel/Root/Content/StartButton";

    public static TheoryData<string> Faults => new() { "no built-in resources", "packaged manifest unreadable", "packaged manifest missing", "no public key", "hot update built off" };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task The_game_starts_on_the_package_it_has_with_an_error_line_and_nothing_written(string fault)
    {
        CopyPackage();
        string packagedManifest = Path.Combine(Package, URL.AssetBundlesName, URL.UpdateManifestName);
        // The fault is applied to the copy, or to the switch, before the scene is built, since the
        // first stage meets it while starting.
        switch (fault)
        {
            case "no built-in resources": Directory.Delete(Path.Combine(Package, "Builtin"), recursive: true); break;
            case "packaged manifest unreadable": File.WriteAllText(packagedManifest, "not a manifest\n"); break;
            case "packaged manifest missing": File.Delete(packagedManifest); break;
            case "no public key": File.Delete(Path.Combine(Package, ContentSigning.PublicKeyFileName)); break;
            case "hot update built off": Config.EnableHotUpdate = false; break;
        }
        // The server offers the changed build, so there really is an update to take; staying on
        // the package is the effect of the fault.
        using var www = new Www(m_Builds.Changed, m_Key);
        await using var server = await Server.StartAsync(www.Root, "127.0.0.1", 0, m_ServerLog);
        var scene = StartScene(server.Address);

        // Without the built-in resources there is no panel to ask with, and with the update built
        // off there is nothing to ask. The other three faults show the panel, fail after OK and go
        // on through the complete button.
        bool asks = fault is not ("no built-in resources" or "hot update built off");
        if (asks)
        {
            Await(scene, UpdateSession.OkButton);
            Press(scene, UpdateSession.OkButton);
            Await(scene, UpdateSession.CompleteButton);
            Assert.Equal(HotUpdatePanel.FailedText, scene.FindByPathTail(UpdateSession.Status)!.GetComponent<Label>()!.Text);
            Press(scene, UpdateSession.CompleteButton);
        }
        Await(scene, Menu);

        Assert.Null(scene.FindByPathTail("HotUpdatePanel"));
        var errors = m_Log.Where(l => l.Type == LogType.Error).Select(l => l.Text).ToList();
        switch (fault)
        {
            case "no built-in resources":
                Assert.Contains(errors, e => e.StartsWith("The update panel cannot be shown", StringComparison.Ordinal));
                break;
            case "hot update built off":
                // Switching the update off is a valid build and not a fault, so it must leave no
                // error line.
                Assert.Empty(errors);
                break;
            case "no public key":
                Assert.Contains(errors, e => e.StartsWith("[Error occur in HotUpdateManager : the update manifest cannot be checked: no usable public key", StringComparison.Ordinal));
                break;
            // An unreadable and a missing packaged manifest end up here together and must give the
            // same message.
            default:
                Assert.Contains(errors, e => e.StartsWith("The package's update manifest cannot be read", StringComparison.Ordinal));
                break;
        }
        // no archive was asked for, none was written, and the local manifest, if any, is the package's own
        Assert.DoesNotContain("/AssetBundles/", m_ServerLog.ToString());
        // The server's manifest is requested exactly in the cases where the player was asked
        // first.
        Assert.Equal(asks, m_ServerLog.ToString().Contains("GET /" + Config.PackageName + "/UpdateManifest.bytes", StringComparison.Ordinal));
        Assert.False(Directory.Exists(Path.Combine(DataDir, "AssetBundles_" + Config.BundleVersion)));
        // Without a key the packaged manifest is still readable and is copied to the data folder
        // before the server's one fails its check, so the bytes must match. In the other cases no
        // local manifest may appear.
        if (fault == "no public key") Assert.Equal(File.ReadAllBytes(Path.Combine(Package, URL.AssetBundlesName, URL.UpdateManifestName)), File.ReadAllBytes(LocalManifest));
        else Assert.False(File.Exists(LocalManifest));
        // The flag must be set whatever the fault, including the runs where nothing was updated.
        Assert.True(HotUpdateManager.Instance.UpdateComplete);
        scene.Quit();
    }

    /// <summary>The compile symbols Config's switches are built from, as the build sees them with <paramref name="property"/>.</summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("-p:EnableHotUpdate=false", "PEBBLE_NO_HOT_UPDATE")]
    [InlineData("-p:EnableLogicUpdate=false", "PEBBLE_NO_LOGIC_UPDATE")]
    [InlineData("-p:EnableHotUpdate=true", "")]
    public void A_build_property_switches_the_content_update_off(string property, string symbol)
    {
        string project = Path.Combine(Signing.RepositoryRoot, "src", "PebbleStorm.FirstStage", "PebbleStorm.FirstStage.csproj");
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The rows without a property pass an empty string, which is filtered out because
        // ArgumentList would hand it to msbuild as an argument of its own.
        foreach (var a in new[] { "msbuild", project, "-getProperty:DefineConstants", property }.Where(a => a.Length > 0)) info.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(info)!;
        // Reading to the end comes before the wait: a child blocked on a full output pipe would
        // never exit.
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "msbuild did not end");
        Assert.Equal(0, process.ExitCode);
        var symbols = output.Trim().Split(';');
        // the build's own symbols are there: this is the compile symbol list, not some other output
        Assert.Contains("TRACE", symbols);
        // Checks both symbols each time: with EnableHotUpdate=false the first must be present and
        // the second absent, so one property cannot switch off the other feature.
        foreach (var known in new[] { "PEBBLE_NO_HOT_UPDATE", "PEBBLE_NO_LOGIC_UPDATE" })
            Assert.Equal(known == symbol, symbols.Contains(known));
    }
}
