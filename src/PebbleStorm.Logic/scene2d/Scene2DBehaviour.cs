using System.Numerics;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Scene2d;

/// <summary>
/// Sets a 2D scene up on the root of its template: every node on the object layer "Scene", each child of the
/// root a drawing layer of its own (the n-th child on the sorting layer "Layer{n}", bottom first), the camera
/// controller's collider and the camera framing the combiner's view. It does so on its first frame, whenever
/// it is enabled, and after every recalculation of the combiner — unless its parameters are handled manually.
/// </summary>
public sealed class Scene2DBehaviour : Component
{
    public enum ParamHandlerType
    {
        /// <summary>The behaviour sets the scene up itself.</summary>
        automatically = 0,
        /// <summary>It leaves the set-up alone.</summary>
        manually = 1,
    }

    public ParamHandlerType mParamHandlerType;

    Scene2DCombiner? m_Scene2DCombiner;
    Scene2DCameraController? mScene2DCameraController;

    public Scene2DCombiner? scene2DComnbiner => m_Scene2DCombiner;
    public Scene2DCameraController? scene2DCameraController => mScene2DCameraController;
    public Camera? sceneCamera => mScene2DCameraController?.sceneCamera;

    protected override void Awake()
    {
        m_Scene2DCombiner = Node.GetComponentInChildren<Scene2DCombiner>(includeInactive: true);
        mScene2DCameraController = Node.GetComponentInChildren<Scene2DCameraController>(includeInactive: true);
    }

    protected override void OnEnable() => ResetScene2D();

    protected override void Start()
    {
        ResetScene2D();
        if (m_Scene2DCombiner != null) m_Scene2DCombiner.setDirtyAction += OnScene2DCombinerReset;
    }

    protected override void OnDestroy()
    {
        if (m_Scene2DCombiner != null) m_Scene2DCombiner.setDirtyAction -= OnScene2DCombinerReset;
    }

    public void OnScene2DCombinerReset() => ResetScene2D();

    public void ResetScene2D()
    {
        if (mParamHandlerType != ParamHandlerType.automatically) return;
        this.SetLayer(LayerConst.SceneLayer, true);
        CommonTools.SetSortingGroupLayer(Node);
        if (m_Scene2DCombiner == null) return;

        if (mScene2DCameraController != null)
        {
            var collider = mScene2DCameraController.boxCollider2D;
            collider.IsTrigger = false;
            collider.UsedByEffector = false;
            collider.UsedByComposite = false;
            collider.AutoTiling = false;
            var centre = m_Scene2DCombiner.center;
            collider.Offset = new Vector2(centre.X, centre.Y);
            collider.Size = m_Scene2DCombiner.ViewSize;
        }

        if (sceneCamera is { } camera)
        {
            camera.Node.LocalPosition = m_Scene2DCombiner.center;
            camera.Node.GetOrAddComponent<CameraResolutionFitter>();
        }
    }

    /// <summary>
    /// Puts <paramref name="go"/> on the drawing layer <paramref name="layer"/> (the root's child of that index,
    /// from 0) at the centre of the view, its sprite renderers drawn on that layer's sorting layer and order.
    /// </summary>
    public void AddLayer(Node go, int layer)
    {
        var layerObject = Node.GetChildGo(layer);
        if (layerObject == null)
        {
            Scene.Log.Warning(string.Format("Scene2DBehaviour.AddLayer: \"{0}\" has no drawing layer {1}; \"{2}\" is not added.", Node.Name, layer, go.Name));
            return;
        }
        go.SetParent(layerObject, worldPositionStays: true);
        if (m_Scene2DCombiner != null) go.Position = m_Scene2DCombiner.Node.TransformPoint(m_Scene2DCombiner.center);
        var group = layerObject.GetComponent<SortingGroup>();
        if (group == null) return;
        foreach (var renderer in go.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            renderer.SortingLayerName = group.SortingLayerName;
            renderer.SortingOrder = group.SortingOrder;
        }
    }
}
