/*
 * Walks the content folder and hands each template, shader and table to a ContentSet, which throws
 * when one archive gets the same object name twice. AddAll is the path for packed content;
 * BuiltinTemplates is a separate route that returns its templates to the caller and touches no
 * set. A missing source folder counts as empty, while a misplaced, unnamed or unknown file stops
 * the build with a FormatException.
 */
using System.Text.RegularExpressions;
using System.Text;
using PebbleStorm.Engine.Archives;

namespace PebbleStorm.ContentBuilder;

/// <summary>
/// Reads the hand-written parts of <c>content/</c> into a <see cref="ContentSet"/>:
/// <list type="bullet">
/// <item><c>Templates/&lt;archive path&gt;/&lt;Name&gt;.json</c> — template "Name" of that archive (such as UI/Panels);
/// <c>Templates/Builtin/</c> holds the program's built-in templates instead, which no archive carries (<see cref="BuiltinWriter"/>);</item>
/// <item><c>Shaders/&lt;Folder&gt;/*.glsl</c> — shaders of the archive "Shaders/&lt;Folder&gt;", each named by its first line <c>// Shader "Full/Name"</c>;</item>
/// <item><c>Data/&lt;Table&gt;.csv</c> — the configuration tables, compiled into the archive "Data".</item>
/// </list>
/// </summary>
public static partial class ContentSources
{
    public const string TemplatesFolder = "Templates";
    public const string ShadersFolder = "Shaders";
    public const string DataFolder = "Data";
    /// <summary>The folder of <see cref="TemplatesFolder"/> whose templates are built into the program rather than packed.</summary>
    public const string BuiltinFolder = "Builtin";

    public static void AddAll(ContentSet set, string contentDir)
    {
        AddTemplates(set, Path.Combine(contentDir, TemplatesFolder));
        AddShaders(set, Path.Combine(contentDir, ShadersFolder));
        AddTables(set, Path.Combine(contentDir, DataFolder));
    }

    public static void AddTemplates(ContentSet set, string templatesDir)
    {
        if (!Directory.Exists(templatesDir)) return;
        foreach (var file in SortedFiles(templatesDir, "*.json"))
        {
            // The folder relative to templatesDir becomes the archive path, with forward slashes
            // on Windows too: Templates/UI/Panels/Shop.json gives the archive "UI/Panels" and the
            // object "Shop". A file directly in templatesDir gives ".", which names no archive.
            string dir = Path.GetRelativePath(templatesDir, Path.GetDirectoryName(file)!).Replace('\\', '/');
            if (dir == ".") throw new FormatException($"Template \"{file}\" must lie in the folder of its archive (such as {TemplatesFolder}/UI/Panels).");
            // The added slash limits the match to whole folder names: Builtin/Old is skipped, but
            // a folder called BuiltinExtra is still packed.
            if (dir == BuiltinFolder || dir.StartsWith(BuiltinFolder + "/", StringComparison.Ordinal)) continue;
            set.Add(dir, Path.GetFileNameWithoutExtension(file), ArchiveObjectKind.Template, File.ReadAllBytes(file));
        }
    }

    /// <summary>The built-in templates (<c>Templates/Builtin/&lt;Name&gt;.json</c>) by name.</summary>
    public static SortedDictionary<string, byte[]> BuiltinTemplates(string contentDir)
    {
        var templates = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        string dir = Path.Combine(contentDir, TemplatesFolder, BuiltinFolder);
        if (!Directory.Exists(dir)) return templates;
        foreach (var file in SortedFiles(dir, "*.json"))
        {
            // SortedFiles also searches subfolders, so a nested template is reported here instead
            // of being silently left out.
            if (Path.GetDirectoryName(file) != dir) throw new FormatException($"Built-in template \"{file}\" must lie directly in {TemplatesFolder}/{BuiltinFolder}.");
            templates.Add(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
        }
        return templates;
    }

    public static void AddShaders(ContentSet set, string shadersDir)
    {
        if (!Directory.Exists(shadersDir)) return;
        foreach (var file in SortedFiles(shadersDir, "*.glsl"))
        {
            string dir = Path.GetRelativePath(shadersDir, Path.GetDirectoryName(file)!).Replace('\\', '/');
            if (dir == ".") throw new FormatException($"Shader \"{file}\" must lie in a folder such as {ShadersFolder}/UI.");
            byte[] bytes = File.ReadAllBytes(file);
            // The byte order mark is trimmed only to read the name; the archive gets the file's
            // bytes unchanged. An empty file gives "" and fails the match below.
            string firstLine = new StringReader(Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF')).ReadLine() ?? "";
            var m = ShaderNameLine().Match(firstLine);
            if (!m.Success) throw new FormatException($"Shader \"{file}\" must begin with the line // Shader \"Full/Name\".");
            // The object is named by the first line, not the file name, so two files of one folder
            // declaring the same name collide in Add.
            set.Add(ShadersFolder + "/" + dir, m.Groups[1].Value, ArchiveObjectKind.Shader, bytes);
        }
    }

    public static void AddTables(ContentSet set, string dataDir)
    {
        if (!Directory.Exists(dataDir)) return;
        foreach (var file in SortedFiles(dataDir, "*.csv"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            var schema = TableSchema.Find(name) ?? throw new FormatException($"\"{file}\" is not one of the tables {string.Join(", ", TableSchema.All.Select(t => t.Name))}.");
            var rows = CsvTable.Parse(File.ReadAllText(file, Encoding.UTF8), Path.GetFileName(file));
            // Subfolders do not show in the archive path, so the same table file in two of them is
            // a duplicate and throws.
            set.Add(DataFolder, schema.Name, ArchiveObjectKind.Bytes, TableWriter.Write(schema, rows));
        }
    }

    /// <summary>
    /// Directory.GetFiles promises no order. Sorting by the path with forward slashes makes runs on
    /// different platforms read files alike, and so report the same bad file first.
    /// </summary>
    static IEnumerable<string> SortedFiles(string dir, string pattern) =>
        Directory.GetFiles(dir, pattern, SearchOption.AllDirectories).OrderBy(f => f.Replace('\\', '/'), StringComparer.Ordinal);

    /// <summary>
    /// Spacing around the slashes and the word may vary and text after the closing quote is
    /// ignored, but the name needs at least one character.
    /// </summary>
    [GeneratedRegex("^\\s*//\\s*Shader\\s+\"([^\"]+)\"")]
    private static partial Regex ShaderNameLine();
}
