using System.Globalization;
using PebbleStorm.Logic.Data;

namespace PebbleStorm.Logic.Shell;

/// <summary>The text shortcut for the Language table, and scene-tree helpers.</summary>
public static partial class CommonTools
{
    /// <summary>The text of message <paramref name="languageId"/> of the Language table, with its {0}, {1} … filled from <paramref name="args"/>; the empty text when there is no such row (the table warns).</summary>
    public static string GetLanguage(int languageId, params object?[] args)
    {
        var row = Language.GetTemplate(languageId);
        if (row == null) return "";
        if (args.Length == 0) return row.text;
        try { return string.Format(CultureInfo.InvariantCulture, row.text, args); }
        catch (FormatException)
        {
            Engine.SceneGraph.Scene.Current.Log.Warning(string.Format("Language {0} \"{1}\" does not take {2} argument(s); shown as it is.", languageId, row.text, args.Length));
            return row.text;
        }
    }
}
