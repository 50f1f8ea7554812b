using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Battle;
using PebbleStorm.Logic.Shell;
using PebbleStorm.Logic.Widgets;

namespace PebbleStorm.Logic.Resources;

/// <summary>One-shot UI effects from the archives "Effects/{name}".</summary>
public static class EffectLoader
{
    /// <summary>
    /// A new instance of the effect template <paramref name="effectName"/> under <paramref name="parent"/>,
    /// drawn just above the panel layer, with the <see cref="UIEffect"/> that plays it; null when the
    /// template cannot be loaded.
    /// </summary>
    public static UIEffect? LoadUIEffect(string effectName, Node? parent)
    {
        var instance = ResourceManager.Instance.LoadPrefab(string.Format("Effects/{0}", effectName), effectName, parent);
        if (instance == null) return null;
        var effect = instance.AddComponent<UIEffect>();
        instance.AddComponent<UISortingDepth>().layer = UILayer.Panel;
        instance.Name = effectName;
        return effect;
    }
}
