using PebbleStorm.Engine.Templates;

namespace PebbleStorm.ContentBuilder.Templates;

/// <summary>
/// Keeps the template files of <c>content/Templates</c> in the canonical form of <see cref="TemplateFormat"/>:
/// <c>format PATH...</c> rewrites every template under the given folders or files in place,
/// <c>format --check PATH...</c> only names the ones that are not canonical.
/// </summary>
public static class TemplateFiles
{
    public const string FormatCommand = "dotnet run --project tools/PebbleStorm.ContentBuilder -- format content/Templates";

    /// <summary>The component types templates may name: the engine's, the first stage's and the game logic's.</summary>
    public static ComponentRegistry Registry()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(Engine.SceneGraph.Node).Assembly);
        registry.RegisterAssembly(typeof(Logic.Localization.LocalizationText).Assembly);
        registry.RegisterAssembly(typeof(FirstStage.HotUpdatePanel).Assembly);
        return registry;
    }

    /// <summary>The canonical text of a template file; the template's name is the file's.</summary>
    public static string Canonical(string file, ComponentRegistry registry) =>
        TemplateFormat.Format(File.ReadAllText(file), registry, Path.GetFileNameWithoutExtension(file));

    /// <summary>Every template file under <paramref name="paths"/> (folders or files), in a stable order.</summary>
    public static IEnumerable<string> Find(IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            if (File.Exists(path)) yield return path;
            else if (Directory.Exists(path))
                foreach (var file in Directory.GetFiles(path, "*.json", SearchOption.AllDirectories).OrderBy(f => f.Replace('\\', '/'), StringComparer.Ordinal))
                    yield return file;
            else throw new FileNotFoundException($"\"{path}\" is neither a file nor a folder.", path);
        }
    }

    /// <returns>0 when every file is (now) canonical; 1 when a file could not be read, or with
    /// <paramref name="checkOnly"/> when one is not canonical.</returns>
    public static int Format(IReadOnlyList<string> paths, bool checkOnly, TextWriter output, TextWriter errors)
    {
        var registry = Registry();
        int changed = 0, failed = 0, total = 0;
        foreach (var file in Find(paths))
        {
            total++;
            string text;
            try { text = Canonical(file, registry); }
            catch (TemplateException e)
            {
                errors.WriteLine($"error: {file}: {e.Message}");
                failed++;
                continue;
            }
            if (text == File.ReadAllText(file)) continue;
            changed++;
            if (checkOnly) output.WriteLine($"not canonical: {file}");
            else
            {
                File.WriteAllText(file, text);
                output.WriteLine($"formatted {file}");
            }
        }
        output.WriteLine(checkOnly
            ? $"{total} templates checked, {changed} not canonical" + (changed > 0 ? $" (run: {FormatCommand})" : "")
            : $"{total} templates, {changed} rewritten");
        return failed > 0 || (checkOnly && changed > 0) ? 1 : 0;
    }
}
