using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Resources;

/// <summary>Ties an archive's lifetime to a scene object: when the object is destroyed, one reference of <see cref="bundle"/> is given back.</summary>
public sealed class AssetLifeMoniter : Component
{
    public ResourceBundle? bundle;

    protected override void OnDestroy() => bundle?.Unload();
}
