using System.Numerics;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Scene2d;

/// <summary>Keeps a camera at the offset from a target that it had at <see cref="Setup"/>, after every frame's movement; it stops quietly when either is destroyed.</summary>
public sealed class CameraFollow : Component
{
    Camera? m_BindingCamera;
    Node? m_TargetNode;
    Vector3 m_Offset;

    public Vector3 Offset => m_Offset;

    public void Setup(Camera bindingCamera, Node target)
    {
        m_BindingCamera = bindingCamera;
        m_TargetNode = target;
        m_Offset = bindingCamera.Node.Position - target.Position;
    }

    protected override void LateUpdate()
    {
        if (m_BindingCamera == null || m_TargetNode == null) return;
        if (m_BindingCamera.IsDestroyed || m_BindingCamera.Node.IsDestroyed || m_TargetNode.IsDestroyed)
        {
            m_BindingCamera = null;
            m_TargetNode = null;
            return;
        }
        m_BindingCamera.Node.Position = m_TargetNode.Position + m_Offset;
    }
}
