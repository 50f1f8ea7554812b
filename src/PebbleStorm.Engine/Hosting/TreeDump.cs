using System.Globalization;
using System.Text;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Hosting;

/// <summary>
/// The node tree as text, one node a line in hierarchy order, four fields separated by tabs: the full path,
/// <c>1</c> or <c>0</c> for active in hierarchy, the local position as <c>x,y</c>, and the text of the node's
/// label (empty when it has none). Numbers are written in the invariant culture rounded to two decimals,
/// without trailing zeros ("12.5", "-3", "0.25"), so float noise below a hundredth never changes a dump.
/// In the label text a line break is written <c>\n</c>, a tab <c>\t</c>, a carriage return <c>\r</c> and a
/// backslash <c>\\</c>, so every node stays on one line of four fields.
/// </summary>
public static class TreeDump
{
    public static string Write(Scene scene)
    {
        var sb = new StringBuilder();
        foreach (var node in scene.AllNodes())
        {
            var p = node.LocalPosition;
            sb.Append(node.Path).Append('\t')
              .Append(node.ActiveInHierarchy ? '1' : '0').Append('\t')
              .Append(Number(p.X)).Append(',').Append(Number(p.Y)).Append('\t');
            var label = node.GetComponent<Label>();
            if (label != null) Escape(sb, label.Text);
            sb.Append('\n');
        }
        return sb.ToString();
    }

    public static void WriteFile(Scene scene, string path)
    {
        SafeFile.CreateParentFolder(path);
        File.WriteAllText(path, Write(scene), new UTF8Encoding(false));
    }

    /// <summary>A coordinate as the dump writes it.</summary>
    public static string Number(float v)
    {
        // adding 0.0 turns a rounded −0 into 0
        double r = Math.Round((double)v, 2, MidpointRounding.AwayFromZero) + 0.0;
        return r.ToString("0.##", CultureInfo.InvariantCulture);
    }

    static void Escape(StringBuilder sb, string text)
    {
        foreach (char c in text)
        {
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\': sb.Append("\\\\"); break;
                default: sb.Append(c); break;
            }
        }
    }
}
