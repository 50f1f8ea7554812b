using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Shell;

/// <summary>Widens the camera on its node for screens narrower than the reference layout, once, when it starts.</summary>
public sealed class CameraResolutionFitter : Component
{
    Camera? m_Camera;

    protected override void Awake() => m_Camera = Node.GetComponent<Camera>();

    protected override void Start()
    {
        if (m_Camera != null) UIManager.Instance.FitOrthoCameraInScreenResolution(m_Camera);
    }
}
