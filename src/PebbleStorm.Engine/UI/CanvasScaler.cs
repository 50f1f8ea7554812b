using System.Numerics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// Fits the root canvas to the screen: the canvas is always <see cref="ReferenceResolution"/> units
/// (portrait 720 × 1280), centred on the world origin, and the screen scales it uniformly with letterbox
/// bars (<see cref="ScreenInfo"/>). Layouts can therefore be written in reference units once.
/// </summary>
public sealed class CanvasScaler : Component
{
    Vector2 m_Reference = new(720, 1280);

    public Vector2 ReferenceResolution
    {
        get => m_Reference;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0))
                throw new ArgumentException($"A reference resolution needs a positive width and height, not {value}.", nameof(value));
            m_Reference = value;
            if (Node != null && IsActiveAndEnabled) Apply();
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => Scene.Screen.Scale;

    protected override void Awake() => Node.EnsureRect();

    protected override void OnEnable() => Apply();

    // someone may move or resize the canvas node; it always spans the reference area
    protected override void LateUpdate() => Apply();

    void Apply()
    {
        Scene.Screen.ReferenceResolution = m_Reference;
        var rect = Node.EnsureRect();
        if (rect.Size != m_Reference) rect.Size = m_Reference;
        if (rect.AnchoredPosition != Vector2.Zero) rect.AnchoredPosition = Vector2.Zero;
        if (Node.Parent == null && Node.LocalScale != Vector3.One) Node.LocalScale = Vector3.One;
    }
}
