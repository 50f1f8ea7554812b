using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Resources;

/// <summary>
/// Sprites from the atlas archives under "Atlas/": one reference held per atlas until <see cref="UnloadAtlas"/>.
/// The held atlases are kept by the current scene's <see cref="ResourceManager"/>, whose bundles they are.
/// </summary>
public static class AtlasHelper
{
    static Dictionary<string, ResourceBundle> HeldAtlases => ResourceManager.Instance.HeldAtlases;

    /// <summary>The atlas archive of <paramref name="atlasFolder"/> ("Icon/Bricks" → "Atlas/Icon/Bricks"); null, and nothing recorded, when it does not load.</summary>
    public static ResourceBundle? LoadAtlas(string atlasFolder)
    {
        string key = URLUtility.GetAtlasURL(atlasFolder);
        if (HeldAtlases.TryGetValue(key, out var held)) return held;
        var bundle = ResourceManager.Instance.Load(key);
        if (bundle == null) return null;
        HeldAtlases[key] = bundle;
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
        string key = URLUtility.GetAtlasURL(atlasFolder);
        if (!HeldAtlases.Remove(key, out var bundle)) return;
        bundle.Unload();
    }
}
