using PebbleStorm.Engine.Graphics;

namespace PebbleStorm.Engine.Templates;

/// <summary>
/// Finds the assets that templates name. Missing assets are answered with null; the loader then logs a
/// warning and leaves the field as the component made it.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The sprite <paramref name="spriteName"/> of the atlas at <paramref name="atlasPath"/> (a template writes "atlasPath:spriteName").</summary>
    Sprite? ResolveSprite(string atlasPath, string spriteName);

    Material? ResolveMaterial(string name);
}
