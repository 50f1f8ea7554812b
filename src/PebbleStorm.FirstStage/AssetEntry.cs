using System.Globalization;

namespace PebbleStorm.FirstStage;

/// <summary>One archive file of an update manifest: its name below the archive folder, its size in bytes and its hash.</summary>
public sealed class AssetEntry
{
    public AssetEntry(string name, long size, string hash)
    {
        this.name = name;
        this.size = size;
        this.hash = hash;
    }

    public string name;
    public long size;
    public string hash;

    public string ReadableSize => GetReadableSizeString(size);

    /// <summary>The manifest file line: "name,size,hash".</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", name, size, hash);

    /// <summary>A size for progress displays: 512B, 1.5KB, 4.77MB, 2GB (at most two decimals, no trailing zeros).</summary>
    public static string GetReadableSizeString(long size)
    {
        var inv = CultureInfo.InvariantCulture;
        if (size < 1024) return string.Format(inv, "{0}B", size);
        if (size < 1048576) return string.Format(inv, "{0:###.##}KB", size / 1024d);
        if (size < 1073741824) return string.Format(inv, "{0:###.##}MB", size / 1048576d);
        return string.Format(inv, "{0:###.##}GB", size / 1073741824d);
    }
}
