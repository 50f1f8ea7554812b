using PebbleStorm.Engine.Physics;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Scene2d;

/// <summary>The camera set-up of a 2D scene: the first camera among its node and descendants, and a box collider on its own node framing the view.</summary>
public sealed class Scene2DCameraController : Component
{
    public enum CameraProjectionType
    {
        orthographic = 0,
        /// <summary>Kept as set; the scenes draw through an orthographic camera.</summary>
        perspective = 1,
    }

    public CameraProjectionType mCameraProjectionType;

    Camera? m_Camera;
    BoxCollider2D? m_BoxCollider2D;

    public Camera? sceneCamera => m_Camera;
    public BoxCollider2D boxCollider2D => m_BoxCollider2D ??= Node.GetOrAddComponent<BoxCollider2D>();

    protected override void Awake()
    {
        m_Camera = Node.GetComponentInChildren<Camera>(includeInactive: true);
        m_BoxCollider2D = Node.GetOrAddComponent<BoxCollider2D>();
    }
}
