using PebbleStorm.Engine.Graphics;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// A component that changes the material a graphic on its node draws with (greying, clipping ...). The
/// graphic asks again only after <see cref="Graphic.SetMaterialDirty"/>.
/// </summary>
public interface IMaterialModifier
{
    Material? GetModifiedMaterial(Material? baseMaterial);
}
