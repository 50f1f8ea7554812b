namespace PebbleStorm.FirstStage;

/// <summary>
/// Archive names from a server manifest become file paths below the persistent archive folder, so they
/// are outside input: only plain relative names of "/"-separated segments are accepted.
/// </summary>
public static class ArchiveNames
{
    /// <summary>
    /// The file of <paramref name="name"/> below <paramref name="folder"/>, or null (with the reason) when the
    /// name is empty, absolute, has a drive letter or another ":", a backslash, an empty, "." or ".." segment,
    /// a control character, or would for any other reason resolve outside <paramref name="folder"/>.
    /// </summary>
    public static string? Resolve(string folder, string name, out string reason)
    {
        reason = Problem(name) ?? "";
        if (reason.Length > 0) return null;
        string root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) + Path.DirectorySeparatorChar;
        string path = Path.GetFullPath(Path.Combine(root, name));
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        if (!path.StartsWith(root, comparison) || path.Length == root.Length)
        {
            reason = "it lies outside the archive folder";
            return null;
        }
        return path;
    }

    static string? Problem(string name)
    {
        if (string.IsNullOrEmpty(name)) return "it is empty";
        if (name.Contains('\\')) return "it has a backslash";
        if (name.Contains(':')) return "it has a drive letter or a colon";
        if (name.Any(char.IsControl)) return "it has a control character";
        if (name.StartsWith('/') || Path.IsPathRooted(name)) return "it is absolute";
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0) return "it has an empty segment";
            if (segment is "." or "..") return "it has a \".\" or \"..\" segment";
            if (segment.EndsWith('.') || segment.EndsWith(' ')) return "a segment ends with a dot or a space";
        }
        return null;
    }
}
