using System.Globalization;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Resources;

namespace PebbleStorm.Logic.Scene2d;

/// <summary>
/// Where the frames of a 2D animation come from. The atlas "{animator}/{animation}" is the atlas named
/// {animation} in the archive "Animation/{animator}"; its sprites are the frames, in the order of the number
/// that ends each sprite's name, compared as numbers (walk_0, walk_1, …, walk_9, walk_10). Sprites with
/// the same number, or with none, follow by name.
/// </summary>
public static class AnimationFrames
{
    public const string AnimationFolder = "Animation";

    /// <summary>The atlas of an animation in <paramref name="scene"/>'s resources, or null (the resource manager logs why).</summary>
    public static SpriteAtlas? LoadAtlas(Scene scene, string atlasName)
    {
        string normalized = atlasName.Replace('\\', '/');
        int slash = normalized.LastIndexOf('/');
        string archive = slash < 0 ? AnimationFolder : AnimationFolder + "/" + normalized[..slash];
        return ResourceManager.Of(scene).LoadResource<SpriteAtlas>(archive, normalized[(slash + 1)..]);
    }

    /// <summary>The sprites in playing order.</summary>
    public static List<Sprite> InPlayingOrder(IEnumerable<Sprite> sprites)
    {
        var list = new List<Sprite>(sprites);
        list.Sort(Compare);
        return list;
    }

    /// <summary>The number at the end of a name ("walk_12" → 12), or null when it does not end in a digit.</summary>
    public static long? TrailingNumber(string name)
    {
        int start = name.Length;
        while (start > 0 && char.IsAsciiDigit(name[start - 1])) start--;
        if (start == name.Length) return null;
        // more digits than a long holds count as the largest number, not as none
        return long.TryParse(name.AsSpan(start), NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : long.MaxValue;
    }

    static int Compare(Sprite a, Sprite b)
    {
        long? na = TrailingNumber(a.Name), nb = TrailingNumber(b.Name);
        if (na != nb)
        {
            if (na == null) return 1;
            if (nb == null) return -1;
            return na.Value.CompareTo(nb.Value);
        }
        return string.CompareOrdinal(a.Name, b.Name);
    }
}
