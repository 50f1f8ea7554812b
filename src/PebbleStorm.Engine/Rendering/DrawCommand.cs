using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Rendering;

/// <summary>
/// One thing to draw in a frame, in screen pixels (origin top-left, y downwards). A quad's corners
/// <see cref="P0"/>..<see cref="P3"/> run lower-left, upper-left, upper-right, lower-right of the shape as
/// the node sees it (after rotation and scale they can point anywhere); two corners may coincide, which
/// makes a triangle (radial fills use that). Texture coordinates have their origin at the texture's
/// top-left. Text keeps its rectangle in the node's own units and the transform to the screen, so that the
/// window can lay it out at the right pixel size and rotate it with its node.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    /// <summary>The node whose graphic made this command.</summary>
    public Node Node;

    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    /// <summary>Tint times the inherited group opacity.</summary>
    public Color Color;
    /// <summary>The texture to sample; null draws the flat <see cref="Color"/>.</summary>
    public Texture? Texture;

    /// <summary>The graphic's material; null means the default UI shader.</summary>
    public Material? Material;
    public string ShaderName;
    public bool IsGray;
    public bool Use2DClip;

    /// <summary>Whether <see cref="Clip"/> applies: the intersection of the rectangles of every mask above.</summary>
    public bool HasClip;
    public ScreenRect Clip;

    // ---- text ------------------------------------------------------------------------------------------

    /// <summary>The label's characters, valid while the frame is drawn (a label may reuse them afterwards).</summary>
    public ReadOnlyMemory<char> Text;
    /// <summary>Font size in the node's own units; the transform's scale turns it into pixels.</summary>
    public float FontSize;
    public TextAnchor Alignment;
    public bool Wrap;
    public bool Bold;
    public float LineSpacing;
    public Color OutlineColor;
    public float OutlineWidth;
    public Color ShadowColor;
    /// <summary>The text rectangle in the node's own units (y up): lower-left corner and size.</summary>
    public Vector2 RectMin, RectSize;
    /// <summary>From the node's own units (y up) to screen pixels (y down).</summary>
    public Matrix3x2 Transform;
}
