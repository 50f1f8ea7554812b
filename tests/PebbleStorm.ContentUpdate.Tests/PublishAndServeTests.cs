/*
 * Follows published content from the publish step to the server that hands it out. The first tests
 * call Publisher and the content builder's Main in process and inspect the folder, signature and
 * key file they leave. The later ones serve a small folder, once through the server class and once
 * as a separate program stopped by a signal, and compare the answers with the request log. Each
 * test works below its own temporary folder, and those that redirect the console put it back,
 * since it belongs to the whole process.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using PebbleStorm.ContentBuilder;
using PebbleStorm.FirstStage;
using Server = PebbleStorm.ContentServer.ContentServer;

namespace PebbleStorm.ContentUpdate.Tests;

/// <summary>The publish step's layout and the content server that serves it.</summary>
[Collection(BuildsCollection.Name)]
public sealed class PublishAndServeTests : IDisposable
{
    readonly Builds m_Builds;
    readonly string m_Dir = Directory.CreateTempSubdirectory("pebble-publish-").FullName;

    public PublishAndServeTests(Builds builds) => m_Builds = builds;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Fact]
    public void Publishing_lays_out_the_game_addresses_signed_and_replaces_an_earlier_state_whole()
    {
        using var key = ContentSigning.CreateKey();
        string root = Path.Combine(m_Dir, "www");
        string package = Publisher.LayOut(m_Builds.Base, root, key);
        // A file no build contains, planted between two publishes; it can only vanish if the
        // second publish replaces the folder instead of copying over it.
        string stale = Path.Combine(package, "AssetBundles", "stale.assetbundle");
        File.WriteAllText(stale, "left from an earlier state");
        Assert.Equal(package, Publisher.LayOut(m_Builds.Changed, root, key));

        Assert.Equal(Path.Combine(root, Config.PackageName), package);
        Assert.False(File.Exists(stale));
        // Nothing but the package folder may remain in the root, so a working or backup folder
        // left by the replacement would fail here.
        Assert.Equal([Config.PackageName], Directory.GetFileSystemEntries(root).Select(Path.GetFileName));
        byte[] manifest = File.ReadAllBytes(Path.Combine(package, URL.UpdateManifestName));
        Assert.Equal(File.ReadAllBytes(Path.Combine(m_Builds.Changed, URL.UpdateManifestName)), manifest);
        // The signature is checked over the manifest's bytes exactly as they lie on disk, so
        // rewriting the file in any way, even just its line breaks, would break it.
        Assert.True(ContentSigning.Verify(manifest, File.ReadAllBytes(Path.Combine(package, "UpdateManifest.bytes.sig")), key));
        // The root index archive is published under the name AssetBundles.hotfix and must not also
        // appear under its plain name.
        Assert.Equal(File.ReadAllBytes(Path.Combine(m_Builds.Changed, "AssetBundles")), File.ReadAllBytes(Path.Combine(package, "AssetBundles", "AssetBundles.hotfix")));
        Assert.False(File.Exists(Path.Combine(package, "AssetBundles", "AssetBundles")));
        Assert.False(File.Exists(Path.Combine(package, "AssetBundles", URL.UpdateManifestName)));
        // The root index is left out because its manifest name differs from its published file
        // name; each other entry must be there with the size the manifest states.
        foreach (var entry in UpdateManifest.Parse(manifest).GetAssetEntryList().Where(e => e.name != "AssetBundles"))
            Assert.Equal(entry.size, new FileInfo(Path.Combine(package, "AssetBundles", entry.name)).Length);
    }

    /// <summary>
    /// Wrong arguments give 2, a signing key that is not there gives 1. The key row passes "." as
    /// content so that the folder check succeeds and the key is what fails.
    /// </summary>
    [Theory]
    [InlineData(2, "publish needs --out", "publish")]
    [InlineData(2, "unknown argument \"--colour\"", "publish", "--out", "x", "--colour", "red")]
    [InlineData(2, "there is no content folder", "publish", "--out", "x", "--content", "/no/such/content")]
    [InlineData(1, "make one with: keygen", "publish", "--out", "x", "--content", ".", "--key", "/no/such/key.pem")]
    [InlineData(2, "unknown command \"deploy\"", "deploy", "--out", "x")]
    public void The_publish_command_refuses_what_it_cannot_do_and_says_why(int code, string message, params string[] args)
    {
        var errors = new StringWriter();
        var was = Console.Error;
        // Console.Error is shared by the process, so it is restored in a finally even when the
        // assert throws.
        Console.SetError(errors);
        try { Assert.Equal(code, ContentBuilder.Program.Main(args)); }
        finally { Console.SetError(was); }
        Assert.Contains(message, errors.ToString());
    }

    [Fact]
    public void Publishing_from_a_fresh_clone_makes_the_local_signing_key_the_build_also_uses()
    {
        // a fresh clone: content/ with no .signing/ beside it yet, as before the program's first build
        string repo = Path.Combine(m_Dir, "clone");
        // The content is copied into an otherwise empty folder because the default key is made
        // beside it; publishing from the real repository could find a key already there.
        string content = Path.Combine(repo, "content");
        string source = Path.Combine(Signing.RepositoryRoot, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string www = Path.Combine(m_Dir, "www");
        var output = new StringWriter();
        var was = Console.Out;
        Console.SetOut(output);
        // No --key is given, so the command has to fall back to its default key path and create
        // the file.
        try { Assert.Equal(0, ContentBuilder.Program.Main(["publish", "--content", content, "--out", www, "--logic", Path.Combine(AppContext.BaseDirectory, URL.AssemblyName + ".dll")])); }
        finally { Console.SetOut(was); }

        // DefaultKeyPath is relative and is resolved here against the folder that holds content/.
        string keyPath = Path.Combine(repo, ContentBuilder.Program.DefaultKeyPath);
        using var key = SigningKeyFile.Load(keyPath);
        string package = Path.Combine(www, Config.PackageName);
        byte[] manifest = File.ReadAllBytes(Path.Combine(package, URL.UpdateManifestName));
        Assert.True(ContentSigning.Verify(manifest, File.ReadAllBytes(Path.Combine(package, "UpdateManifest.bytes.sig")), key));
        // the program's build takes the key that is there: the same file, not a second key
        using (var again = SigningKeyFile.LoadOrCreate(keyPath, out bool created))
        {
            // False means the existing file was loaded; comparing the public halves then shows it
            // is the key that signed the manifest.
            Assert.False(created);
            Assert.Equal(ContentSigning.PublicKeyPem(key), ContentSigning.PublicKeyPem(again));
        }
        // Read and write for the owner and nothing for group or others. Windows has no such mode
        // bits, so the check is left out there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyPath));
        // The words stand in the header of a PEM private key, so finding them would mean the key
        // had been printed.
        Assert.DoesNotContain("PRIVATE KEY", output.ToString());
    }

    [Fact]
    public async Task The_server_answers_get_head_and_ranges_refuses_what_is_not_there_and_logs_each_request()
    {
        string root = Path.Combine(m_Dir, "served");
        Directory.CreateDirectory(Path.Combine(root, "a"));
        // The cast wraps at 256, so byte 1000 is 232 and not 0; an answer that ignored the start
        // of the range would not match.
        byte[] body = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(Path.Combine(root, "a", "file.assetbundle"), body);
        // A dot file inside the root and a file beside the root: the first must give 404, and the
        // text of the second must not come back.
        File.WriteAllText(Path.Combine(root, ".hidden"), "secret");
        File.WriteAllText(Path.Combine(m_Dir, "outside.txt"), "outside");
        var log = new StringWriter();
        // Port 0 lets the system pick a free port; server.Address then carries the real one.
        await using var server = await Server.StartAsync(root, "127.0.0.1", 0, log);
        using var http = new HttpClient { BaseAddress = new Uri(server.Address) };

        var get = await http.GetAsync("/a/file.assetbundle");
        Assert.Equal(HttpStatusCode.OK, get.StatusCode);
        Assert.Equal(body.Length, get.Content.Headers.ContentLength);
        Assert.Equal(body, await get.Content.ReadAsByteArrayAsync());

        var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/a/file.assetbundle"));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(body.Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());

        var range = new HttpRequestMessage(HttpMethod.Get, "/a/file.assetbundle");
        // Both ends of an HTTP range are included, so 1000 to 1999 is 1000 bytes, which is the C#
        // slice 1000..2000 with its end left out.
        range.Headers.Range = new RangeHeaderValue(1000, 1999);
        var partial = await http.SendAsync(range);
        Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
        Assert.Equal(body[1000..2000], await partial.Content.ReadAsByteArrayAsync());
        Assert.Equal("bytes 1000-1999/5000", partial.Content.Headers.ContentRange!.ToString());

        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/a/missing.assetbundle")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/.hidden")).StatusCode);
        // Sent raw because HttpClient would resolve the dots before sending. The second path hides
        // them as %2e, which the server meets only once it decodes the path.
        Assert.DoesNotContain("outside", await RawGet(server.Address, "/../outside.txt"));
        Assert.DoesNotContain("outside", await RawGet(server.Address, "/a/%2e%2e/%2e%2e/outside.txt"));

        string[] lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // every request that reached the server has its line (Kestrel itself turns away a request line that climbs above the root)
        Assert.InRange(lines.Length, 7, 8);
        // The form of a log line: time, method, path, an optional range, status, bytes sent and
        // duration.
        Assert.All(lines, l => Assert.Matches(@"^\d\d:\d\d:\d\d (GET|HEAD) /\S* .*-> \d{3} \d+ bytes [\d.]+ ms$", l));
        Assert.Contains(lines, l => l.Contains("GET /a/file.assetbundle -> 200 5000 bytes", StringComparison.Ordinal));
        // HEAD logs 0 bytes although its Content-Length said 5000: the log counts the body sent,
        // not the size of the file.
        Assert.Contains(lines, l => l.Contains("HEAD /a/file.assetbundle -> 200 0 bytes", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("GET /a/file.assetbundle bytes=1000-1999 -> 206 1000 bytes", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("GET /a/missing.assetbundle -> 404", StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task The_server_program_serves_its_folder_until_it_is_told_to_stop()
    {
        Skip.If(OperatingSystem.IsWindows(), "SIGTERM is how Linux and macOS stop a program");
        string root = Path.Combine(m_Dir, "served");
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "hello.bytes"), "hello");
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With port 0 the test cannot know the address beforehand and reads it from the program's
        // first output line.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "PebbleStorm.ContentServer.dll"), root, "--port", "0" }) info.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(info)!;
        try
        {
            // A closed output gives null, turned into an empty string so that the address check
            // below fails instead of a null reference.
            string first = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)) ?? "";
            var address = System.Text.RegularExpressions.Regex.Match(first, @"at (http://127\.0\.0\.1:\d+) ").Groups[1].Value;
            Assert.True(address.Length > 0, first);
            using var http = new HttpClient();
            Assert.Equal("hello", await http.GetStringAsync(address + "/hello.bytes"));

            using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            // WaitForExit returns false after ten seconds, which separates a server that ignores
            // the signal from one that is merely slow.
            Assert.True(process.WaitForExit(10_000), "the server did not stop on SIGTERM");
            // Reads what follows the first line, up to the end of the stream; the request line
            // being there shows that the log was written out before the program ended.
            Assert.Contains("GET /hello.bytes -> 200 5 bytes", await process.StandardOutput.ReadToEndAsync());
        }
        finally
        {
            // Reached with a live process only if something above failed; it keeps a stray server
            // from outliving the test.
            if (!process.HasExited) process.Kill();
        }
    }

    /// <summary>A request line sent as it is, so no client tidies the path first; returns the whole answer.</summary>
    static async Task<string> RawGet(string address, string path)
    {
        var uri = new Uri(address);
        using var client = new TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port);
        var stream = client.GetStream();
        // Connection: close makes the server end the connection after its answer, which is what
        // ReadToEndAsync waits for. Authority includes the port, as the Host header needs for a
        // port that is not the default.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream);
        return await reader.ReadToEndAsync();
    }
}
