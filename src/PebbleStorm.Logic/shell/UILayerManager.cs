using System.Collections;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.FirstStage;

namespace PebbleStorm.Logic.Shell;

/// <summary>
/// One root node per UI layer under the main canvas, each a canvas sorted by the layer's value, so that a
/// panel's layer, not the order of opening, decides what draws above what.
/// </summary>
public sealed class UILayerManager : SceneSingleton<UILayerManager>, ITPSManager
{
    readonly Dictionary<UILayer, Node> layersDict = new();

    public IReadOnlyDictionary<UILayer, Node> Layers => layersDict;

    public IEnumerator Initialize()
    {
        InitLayer();
        yield return null;
    }

    void InitLayer()
    {
        var canvas = UIManager.Instance.MainCanvas?.Node;
        var layers = Enum.GetValues<UILayer>();
        Array.Sort(layers);
        foreach (var layer in layers)
        {
            if (layersDict.ContainsKey(layer)) continue;
            var root = new Node(layer.ToString(), Scene);
            root.EnsureRect().Stretch();
            root.Layer = LayerConst.UILayer;
            root.SetParent(canvas, false);
            var sorting = root.AddComponent<Canvas>();
            sorting.OverrideSorting = true;
            sorting.SortingOrder = (int)layer;
            // the event system hits every graphic under the canvas: no per-layer raycaster is needed
            layersDict[layer] = root;
        }
    }

    /// <summary>Moves <paramref name="trans"/> under the root of <paramref name="layer"/>; nothing before the roots exist.</summary>
    public void SetLayer(Node trans, UILayer layer)
    {
        if (layersDict.TryGetValue(layer, out var root)) trans.SetParent(root, false);
    }
}
