namespace PebbleStorm.Logic.Tests;

/// <summary>Folders of the source tree, found from the test's output folder upwards.</summary>
static class RepoPaths
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "PebbleStorm.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("The source tree (PebbleStorm.slnx) is not above " + AppContext.BaseDirectory);
        }
    }

    public static string Content => Path.Combine(Root, "content");
}
