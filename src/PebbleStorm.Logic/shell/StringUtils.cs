using PebbleStorm.FirstStage;

namespace PebbleStorm.Logic.Shell;

public static class StringUtils
{
    /// <summary>A size for people: 512B, 1.5KB, 4.77MB, 2GB (the update manifest's rule).</summary>
    public static string GetReadableSizeString(long size) => AssetEntry.GetReadableSizeString(size);
}
