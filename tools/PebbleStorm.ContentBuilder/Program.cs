using PebbleStorm.Engine.Platform;
using PebbleStorm.FirstStage;

namespace PebbleStorm.ContentBuilder;

/// <summary>
/// The content builder's commands:
/// <list type="bullet">
/// <item><c>--content DIR --logic PebbleStorm.Logic.dll --out DIR [--builtin DIR]</c> builds the package's
/// archive folder (and the program's built-in resources);</item>
/// <item><c>publish [--content DIR] [--logic DLL] [--key FILE] --out DIR</c> builds the archives and lays them
/// out, signed, as a content server's folder;</item>
/// <item><c>keygen --key FILE [--public FILE]</c> makes a signing key when there is none and writes its public half;</item>
/// <item><c>contact-sheet OUT.png</c> draws everything generated into one picture;</item>
/// <item><c>format [--check] PATH...</c> rewrites templates in their canonical form.</item>
/// </list>
/// </summary>
public static class Program
{
    const string Usage =
        "usage: PebbleStorm.ContentBuilder --content DIR --logic PebbleStorm.Logic.dll --out DIR [--builtin DIR]\n" +
        "       PebbleStorm.ContentBuilder publish [--content DIR] [--logic DLL] [--key FILE] --out DIR\n" +
        "       PebbleStorm.ContentBuilder keygen --key FILE [--public FILE]\n" +
        "       PebbleStorm.ContentBuilder contact-sheet OUT.png\n" +
        "       PebbleStorm.ContentBuilder format [--check] PATH...";

    /// <summary>Where the build keeps the local signing key, below the repository root (never committed).</summary>
    public const string DefaultKeyPath = ".signing/content-signing-key.pem";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "contact-sheet") return ContactSheetCommand(args);
        if (args.Length > 0 && args[0] == "format") return FormatCommand(args);
        string command = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "build";
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = command == "build" ? 0 : 1; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length || options.ContainsKey(args[i]))
            {
                Console.Error.WriteLine($"error: unexpected argument \"{args[i]}\"\n{Usage}");
                return 2;
            }
            options[args[i]] = args[++i];
        }
        try
        {
            return command switch
            {
                "build" => Build(options),
                "publish" => Publish(options),
                "keygen" => KeyGen(options),
                _ => Fail($"unknown command \"{command}\""),
            };
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine($"error: {message}\n{Usage}");
        return 2;
    }

    static bool Known(Dictionary<string, string> options, params string[] names)
    {
        foreach (var name in options.Keys)
            if (!names.Contains(name))
            {
                Fail($"unknown argument \"{name}\"");
                return false;
            }
        return true;
    }

    static int Build(Dictionary<string, string> o)
    {
        if (!Known(o, "--content", "--logic", "--out", "--builtin")) return 2;
        if (!o.TryGetValue("--content", out var content) || !o.TryGetValue("--logic", out var logic) || !o.TryGetValue("--out", out var output))
            return Fail("--content, --logic and --out are needed");
        var set = ContentBuild.Collect(content, logic);
        var index = ArchivePacker.Write(set, output);
        Console.WriteLine($"Pebble Storm content: {index.Entries.Count} archives written to {output}");
        if (o.TryGetValue("--builtin", out var builtin))
        {
            BuiltinWriter.Write(ContentSources.BuiltinTemplates(content), set, builtin);
            Console.WriteLine($"Pebble Storm built-in resources written to {builtin}");
        }
        return 0;
    }

    static int Publish(Dictionary<string, string> o)
    {
        if (!Known(o, "--content", "--logic", "--key", "--out")) return 2;
        if (!o.TryGetValue("--out", out var output)) return Fail("publish needs --out DIR, the folder the content server serves");
        string content = o.GetValueOrDefault("--content", "content");
        if (!Directory.Exists(content)) return Fail($"there is no content folder \"{Path.GetFullPath(content)}\" (give --content DIR)");
        // the game-logic module built with this tool (the builder's project builds it alongside)
        string logic = o.GetValueOrDefault("--logic", Path.Combine(AppContext.BaseDirectory, URL.AssemblyName + ".dll"));
        // the local key is made here as the program's build makes it, so publishing first on a fresh clone works;
        // a key named with --key must exist (a mistyped path must not sign with a key no build trusts)
        bool created = false;
        string keyPath = o.TryGetValue("--key", out var givenKey) ? givenKey : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(content))!, DefaultKeyPath);
        using var key = givenKey != null ? SigningKeyFile.Load(keyPath) : SigningKeyFile.LoadOrCreate(keyPath, out created);
        if (created) Console.WriteLine($"A new content signing key was written to {keyPath}; keep it private.");

        string built = Path.Combine(Path.GetTempPath(), "pebblestorm-publish-" + Guid.NewGuid().ToString("N"));
        try
        {
            var set = ContentBuild.Collect(content, logic);
            var index = ArchivePacker.Write(set, built);
            string package = Publisher.LayOut(built, output, key);
            Console.WriteLine($"Pebble Storm content: {index.Entries.Count + 1} archives published to {package}, signed with {keyPath}");
            return 0;
        }
        finally
        {
            if (Directory.Exists(built)) Directory.Delete(built, recursive: true);
        }
    }

    static int KeyGen(Dictionary<string, string> o)
    {
        if (!Known(o, "--key", "--public")) return 2;
        if (!o.TryGetValue("--key", out var keyPath)) return Fail("keygen needs --key FILE");
        using var key = SigningKeyFile.LoadOrCreate(keyPath, out bool created);
        if (created) Console.WriteLine($"A new content signing key was written to {keyPath}; keep it private.");
        if (o.TryGetValue("--public", out var publicPath))
        {
            string pem = ContentSigning.PublicKeyPem(key);
            // rewritten only when it changes, so an unchanged key does not make the program's build copy it again
            if (!File.Exists(publicPath) || File.ReadAllText(publicPath) != pem)
            {
                SafeFile.CreateParentFolder(publicPath);
                File.WriteAllText(publicPath, pem);
            }
        }
        return 0;
    }

    static int FormatCommand(string[] args)
    {
        bool check = args.Length > 1 && args[1] == "--check";
        var paths = args.Skip(check ? 2 : 1).ToList();
        if (paths.Count == 0)
        {
            Console.Error.WriteLine("usage: PebbleStorm.ContentBuilder format [--check] PATH...");
            return 2;
        }
        try { return Templates.TemplateFiles.Format(paths, check, Console.Out, Console.Error); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    static int ContactSheetCommand(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: PebbleStorm.ContentBuilder contact-sheet OUT.png");
            return 2;
        }
        var set = new ContentSet();
        ContentBuild.AddGenerated(set);
        Preview.ContactSheet.Render(set, args[1]);
        Console.WriteLine($"contact sheet written to {args[1]}");
        return 0;
    }
}
