using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Rendering;

/// <summary>
/// The view settings of a camera node: projection and, for an orthographic camera, the half height of the
/// view in world units. The UI canvas is drawn straight to the window; a camera frames world-space
/// content such as 2D scenes, and code that fits views to the screen adjusts it.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;

    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView { get; set; } = 60f;
}
