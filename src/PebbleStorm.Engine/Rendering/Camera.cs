using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Rendering;

/// <summary>
/// A view of world-space sprites (<see cref="SpriteRenderer"/>) into the whole drawing area. An
/// orthographic camera centred on its node shows <see cref="OrthographicSize"/> world units above and below
/// its centre, and as much to the sides as the window's shape allows. The UI canvas is drawn straight to the
/// window at depth <see cref="UIDepth"/>: cameras of lower <see cref="Depth"/> draw under it, the others over
/// it, lower depths first. A camera draws the renderers on the object layers of its <see cref="CullingMask"/>.
/// A perspective camera keeps its settings but draws nothing: the game's 2D scenes are flat.
/// </summary>
public sealed class Camera : Component
{
    internal override ComponentKinds Kinds => ComponentKinds.World;

    /// <summary>The depth at which the UI is drawn among the cameras.</summary>
    public const float UIDepth = 0f;

    public bool Orthographic { get; set; } = true;

    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Drawing order among cameras; below <see cref="UIDepth"/> under the UI, otherwise over it.</summary>
    public float Depth { get; set; } = -1f;

    /// <summary>One bit per object layer (bit n for layer n); every layer by default.</summary>
    public int CullingMask { get; set; } = -1;

    public bool Sees(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>From world units (y up) to pixels of the drawing area (origin top-left, y down).</summary>
    public Matrix4x4 WorldToScreen(ScreenInfo screen)
    {
        Matrix4x4.Invert(Node.WorldMatrix, out var view);
        float ppu = screen.Height / (2f * OrthographicSize);
        return view * new Matrix4x4(
            ppu, 0, 0, 0,
            0, -ppu, 0, 0,
            0, 0, 1, 0,
            screen.Width * 0.5f, screen.Height * 0.5f, 0, 1);
    }
}
