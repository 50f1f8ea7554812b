using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Resources;

/// <summary>Sprites from the atlas archives under "Atlas/": one reference held per atlas until <see cref="UnloadAtlas"/>.</summary>
public static class AtlasHelper
{
    static readonly Dictionary<string, ResourceBundle> s_AtlasDict = new(StringComparer.Ordinal);
    // the resource manager the held bundles belong to; a new run (a new scene) starts with none held
    static ResourceManager? s_Owner;

    /// <summary>The atlas archive of <paramref name="atlasFolder"/> ("Icon/Bricks" → "Atlas/Icon/Bricks"); null, and nothing recorded, when it does not load.</summary>
    public static ResourceBundle? LoadAtlas(string atlasFolder)
    {
        ForgetOtherRuns();
        string key = URLUtility.GetAtlasURL(atlasFolder);
        if (s_AtlasDict.TryGetValue(key, out var held)) return held;
        var bundle = ResourceManager.Instance.Load(key);
        if (bundle == null) return null;
        s_AtlasDict[key] = bundle;
        return bundle;
    }

    /// <summary>The sprite of that name in the atlas folder's atlases, or null.</summary>
    public static Sprite? Load(string atlasFolder, string spriteName)
    {
        var bundle = LoadAtlas(atlasFolder);
        if (bundle == null) return null;
        foreach (var atlas in bundle.LoadAll<SpriteAtlas>())
            if (atlas.GetSprite(spriteName) is { } sprite) return sprite;
        return null;
    }

    /// <summary>Shows the sprite on the image; a sprite that cannot be found clears it.</summary>
    public static void SetSprite(Image target, string atlasName, string spriteName) => target.Sprite = Load(atlasName, spriteName);

    /// <summary>Gives back the reference held for the atlas folder and forgets it.</summary>
    public static void UnloadAtlas(string atlasFolder)
    {
        ForgetOtherRuns();
        string key = URLUtility.GetAtlasURL(atlasFolder);
        if (!s_AtlasDict.Remove(key, out var bundle)) return;
        bundle.Unload();
    }

    static void ForgetOtherRuns()
    {
        var current = ResourceManager.Instance;
        if (s_Owner == current) return;
        s_AtlasDict.Clear();
        s_Owner = current;
    }
}
