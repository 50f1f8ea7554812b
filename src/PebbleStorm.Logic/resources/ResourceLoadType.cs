namespace PebbleStorm.Logic.Resources;

/// <summary>Where a resource may come from. The resource manager always loads from archives; nothing selects on this.</summary>
public enum ResourceLoadType
{
    LoadFromAssets = 0,
    LoadFromAssetBundles = 1,
    LoadFromResource = 2,
}
