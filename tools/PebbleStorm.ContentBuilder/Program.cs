namespace PebbleStorm.ContentBuilder;

/// <summary>
/// Builds the package's archive folder:
/// <c>PebbleStorm.ContentBuilder --content DIR --logic PebbleStorm.Logic.dll --out DIR</c>;
/// <c>PebbleStorm.ContentBuilder contact-sheet OUT.png</c> draws everything generated into one picture;
/// <c>PebbleStorm.ContentBuilder format [--check] PATH...</c> rewrites templates in their canonical form.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "contact-sheet") return ContactSheetCommand(args);
        if (args.Length > 0 && args[0] == "format") return FormatCommand(args);
        string? content = null, logic = null, output = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--content": content = Next(); break;
                case "--logic": logic = Next(); break;
                case "--out": output = Next(); break;
                default:
                    Console.Error.WriteLine($"error: unknown argument \"{args[i]}\"");
                    return 2;
            }
        }
        if (content == null || logic == null || output == null)
        {
            Console.Error.WriteLine("usage: PebbleStorm.ContentBuilder --content DIR --logic PebbleStorm.Logic.dll --out DIR");
            return 2;
        }
        try
        {
            var set = ContentBuild.Collect(content, logic);
            var index = ArchivePacker.Write(set, output);
            Console.WriteLine($"Pebble Storm content: {index.Entries.Count} archives written to {output}");
            return 0;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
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
}
