/*
 * Runs the built program as a separate process against a local content server and checks that
 * changed content reaches the main menu. The single test edits a copy of the content, packs and
 * publishes it with the signing key, starts the server, and drives the program with a script of
 * screenshots, dumps and clicks tied to frame numbers. Only after the process has exited does it
 * read the results. The steps share one temporary folder, in which every input and output file has
 * a fixed name.
 */
using System.Diagnostics;
using PebbleStorm.ContentBuilder;
using PebbleStorm.FirstStage;
using PebbleStorm.TestKit;
using Server = PebbleStorm.ContentServer.ContentServer;

namespace PebbleStorm.ContentUpdate.Tests;

/// <summary>
/// The real program in a window on a virtual display, pointed at the real content server, which serves a
/// published copy of content/ in which a modder changed the main menu: the ask dialog, the progress with an
/// archive's name, the result, and then the main menu on the downloaded content. Skipped where there is no display.
/// </summary>
public sealed class UpdateWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    /// <summary>
    /// Goes unescaped into a JSON string and is later compared with the label's text in the dump,
    /// so it must hold no quote or backslash.
    /// </summary>
    const string Note = "新内容已送达 · Season 2";

    readonly VirtualDisplay m_Display;
    /// <summary>
    /// xUnit builds a new instance for each test, so the folder starts empty, which the plain
    /// File.Copy in EditedContent needs because it throws on an existing target.
    /// </summary>
    readonly string m_Dir = Directory.CreateTempSubdirectory("pebble-window-").FullName;

    public UpdateWindowTests(VirtualDisplay display) => m_Display = display;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    string F(string name) => Path.Combine(m_Dir, name);

    /// <summary>The modder's edit: a new line under the menu's title and a tinted background.</summary>
    string EditedContent()
    {
        string content = F("content");
        foreach (var file in Directory.GetFiles(Path.Combine(Signing.RepositoryRoot, "content"), "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content, Path.GetRelativePath(Path.Combine(Signing.RepositoryRoot, "content"), file));
            // File.Copy creates no folders, so the target's folder has to exist first; creating it
            // again is harmless.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string login = Path.Combine(content, "Templates", "UI", "Panels", "LoginPanel.json");
        string text = File.ReadAllText(login);
        string background = "{\"type\": \"Image\", \"fields\": {\"Sprite\": \"Atlas/Backgrounds:MenuBackground\"}}";
        string subtitle = "        {\n          \"name\": \"Subtitle\",";
        // Replace changes nothing when its text is absent, so a reformatted LoginPanel.json would
        // otherwise show up only much later, as a missing note in the menu.
        Assert.Contains(background, text);
        Assert.Contains(subtitle, text);
        // Both edits match the file's exact spacing. The subtitle text is appended again after the
        // new node, so UpdateNote becomes the sibling just before Subtitle.
        text = text.Replace(background, "{\"type\": \"Image\", \"fields\": {\"Sprite\": \"Atlas/Backgrounds:MenuBackground\", \"Color\": \"#FFB8D8FF\"}}")
            .Replace(subtitle, "        {\n          \"name\": \"UpdateNote\", \"layer\": 5, \"rect\": {\"size\": [640, 50], \"pos\": [0, 250]},\n" +
                "          \"components\": [\n            {\"type\": \"Label\", \"fields\": {\"Text\": \"" + Note + "\", \"FontSize\": 30, \"Bold\": true, \"Color\": \"#FFE066FF\", \"OutlineColor\": \"#262C5ECC\", \"OutlineWidth\": 3}}\n" +
                "          ]\n        },\n" + subtitle);
        File.WriteAllText(login, text);
        return content;
    }

    /// <summary>
    /// Returns the exit code with standard output followed by standard error, so Errors holds
    /// ordinary messages too.
    /// </summary>
    static (int Code, string Errors) RunProgram(IEnumerable<string> args, string display)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = AppContext.BaseDirectory };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PebbleStorm.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        // With the Wayland variable gone and DISPLAY set, the window opens on the given X display
        // and not on the desktop of whoever runs the tests.
        info.Environment.Remove("WAYLAND_DISPLAY");
        info.Environment["DISPLAY"] = display;
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var process = Process.Start(info)!;
        // Both pipes are drained while the process runs; a full pipe would block the program and
        // look like a hang.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (ProcessWait.ForEnd(process, timeoutSeconds: 900, idleSeconds: 120) is string hung)
        {
            // Killing the children too closes their ends of the pipes, so reading errors.Result
            // below can finish.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program {hung}: " + errors.Result);
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>
    /// Finds the first dump line whose first tab-separated column, the node's path, ends with the
    /// tail. A missing node gives an empty string and not null, so the assertions on it fail
    /// normally and the progress search passes over it.
    /// </summary>
    static string Line(string dump, string tail) =>
        dump.Split('\n').FirstOrDefault(l => l.Split('\t')[0].EndsWith(tail, StringComparison.Ordinal)) ?? "";

    /// <summary>How many pixels of a reference-canvas rectangle are near white (the button labels' text).</summary>
    static int WhitePixels(string png, float left, float top, float width, float height)
    {
        var bitmap = Screenshot.Load(png);
        // The 720x1280 canvas is fitted whole and centred. A 1440x1280 bitmap gives scale 1 and ox
        // 360, so canvas x 250 is read at pixel 610.
        float scale = Math.Min(bitmap.Width / 720f, bitmap.Height / 1280f);
        float ox = (bitmap.Width - 720 * scale) / 2, oy = (bitmap.Height - 1280 * scale) / 2;
        int count = 0;
        for (int y = (int)(oy + top * scale); y < oy + (top + height) * scale; y++)
            for (int x = (int)(ox + left * scale); x < ox + (left + width) * scale; x++)
            {
                var c = bitmap.GetPixel(x, y);
                if (c.Red > 235 && c.Green > 235 && c.Blue > 235) count++;
            }
        return count;
    }

    [SkippableFact]
    public async Task The_window_asks_shows_the_progress_and_the_result_and_the_menu_then_plays_on_the_downloaded_content()
    {
        Skip.If(m_Display.Display == null, m_Display.SkipReason);
        // The key is needed only to publish, so it is disposed before the server starts.
        using (var key = Signing.PackageKey())
        {
            var set = ContentBuild.Collect(EditedContent(), Path.Combine(AppContext.BaseDirectory, URL.AssemblyName + ".dll"));
            ArchivePacker.Write(set, F("built"));
            Publisher.LayOut(F("built"), F("www"), key);
        }
        var serverLog = new StringWriter();
        // Port 0 lets the system pick a free port; the program learns it through server.Address.
        await using var server = await Server.StartAsync(F("www"), "127.0.0.1", 0, serverLog);

        var script = new List<string> { $"15 screenshot {F("ask.png")}", $"15 dump {F("ask.txt")}", "20 click AskForUpdate/OKButton" };
        // Which frame shows a download depends on real time, so 20 dumps are taken, at frames 22,
        // 24 and so on to 60, and one hit is enough.
        for (int frame = 22; frame <= 60; frame += 2) script.Add($"{frame} dump {F($"p{frame}.txt")}");
        script.AddRange([$"300 screenshot {F("result.png")}", $"300 dump {F("result.txt")}", "310 click UpdateProgress/OKButton",
            $"500 screenshot {F("menu.png")}", $"500 dump {F("menu.txt")}"]);
        File.WriteAllLines(F("script.txt"), script);

        // The run lasts 501 frames so that the script's last commands, at frame 500, are still
        // carried out.
        var (code, messages) = RunProgram(["--data-dir", F("data"), "--cdn", server.Address, "--lang", "Chinese", "--seed", "3",
            "--fixed-dt", "0.016", "--frames", "501", "--script", F("script.txt")], m_Display.Display!);

        Assert.True(code == 0, $"exit code {code}: {messages}");
        Assert.DoesNotContain("No font with Chinese glyphs", messages);
        string ask = File.ReadAllText(F("ask.txt"));
        Assert.EndsWith("\t立即更新", Line(ask, "AskForUpdate/OKButton/Text"));
        Assert.EndsWith("\t暂不更新", Line(ask, "AskForUpdate/CancelButton/Text"));
        // the green OK button's white label: the Chinese glyphs are drawn, not left out
        Assert.True(WhitePixels(F("ask.png"), 250, 675, 220, 50) > 150, "the OK button shows no text");

        // The indices 11 to 30 doubled give the same frames 22 to 60 that the script dumped.
        var progress = Enumerable.Range(11, 20).Select(i => F($"p{i * 2}.txt")).Where(File.Exists)
            .Select(f => Line(File.ReadAllText(f), "UpdateProgress/Text")).FirstOrDefault(l => l.Contains(".assetbundle-", StringComparison.Ordinal));
        Assert.True(progress != null, "no frame showed an archive being downloaded");
        // The dump keeps a label on one line, so the pattern looks for a backslash and an n where
        // the text breaks, then the archive's name and two numbers.
        Assert.Matches(@"\t更新中\.\.\.\\n[a-z0-9_/]+\.assetbundle-\d+/\d+$", progress);

        string result = File.ReadAllText(F("result.txt"));
        Assert.EndsWith("\t" + HotUpdatePanel.SucceededText, Line(result, "UpdateProgress/Text"));
        Assert.StartsWith("Canvas/HotUpdatePanel/UpdateProgress/OKButton\t1", Line(result, "UpdateProgress/OKButton"));

        string menu = File.ReadAllText(F("menu.txt"));
        Assert.DoesNotContain("HotUpdatePanel", menu);
        // UpdateNote exists only in the edited copy, so finding it shows that the menu was built
        // from the published content.
        Assert.EndsWith("\t" + Note, Line(menu, "LoginPanel/Root/UpdateNote"));
        // The server's own log confirms that the panel archive was fetched over HTTP with status
        // 200.
        Assert.Contains("/AssetBundles/ui/panels/panels_ui.assetbundle -> 200", serverLog.ToString());
        foreach (var shot in new[] { "ask.png", "result.png", "menu.png" }) Assert.True(new FileInfo(F(shot)).Length > 10_000, shot);
    }
}
