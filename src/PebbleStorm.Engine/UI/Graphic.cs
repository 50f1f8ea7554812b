using System.Numerics;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// Base of everything the UI draws: a tint colour, an optional material, and whether the pointer can hit it.
/// A graphic draws over its node's rectangle (a node without one gets a 100 × 100 rectangle).
/// What the window draws is <see cref="DrawColor"/> with <see cref="MaterialForRendering"/>, clipped to
/// <see cref="TryGetClipRect"/>; the pointer hits it by <see cref="IsRaycastHit"/>.
/// </summary>
public abstract class Graphic : Component
{
    internal override ComponentKinds Kinds => ComponentKinds.Graphic;

    Material? m_Material;
    Material? m_RenderMaterial;
    bool m_MaterialDirty = true;

    public Color Color { get; set; } = Color.White;

    /// <summary>The material to draw with; null means the default UI shader.</summary>
    public Material? Material
    {
        get => m_Material;
        set
        {
            m_Material = value;
            m_MaterialDirty = true;
        }
    }

    /// <summary>Whether pointer events can hit this graphic (also when it is fully transparent).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// Multiplied into <see cref="Color"/> when drawn. Buttons and other controls set it for their pressed and
    /// disabled look, so a colour tween on <see cref="Color"/> and the control's look do not overwrite each other.
    /// </summary>
    public Color TintColor { get; set; } = Color.White;

    public RectTransform Rect => Node.EnsureRect();

    protected override void Awake() => Node.EnsureRect();

    /// <summary>The product of the alphas of the enabled canvas groups on this node and above it.</summary>
    public float GroupAlpha
    {
        get
        {
            float alpha = 1f;
            for (var n = Node; n != null; n = n.Parent)
            {
                var components = n.Components;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is CanvasGroup { Enabled: true } g) alpha *= g.Alpha;
            }
            return alpha;
        }
    }

    /// <summary>The colour to draw with: <see cref="Color"/> × <see cref="TintColor"/>, its alpha times <see cref="GroupAlpha"/>.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * TintColor;
            return c with { A = c.A * GroupAlpha };
        }
    }

    /// <summary>Asks the material modifiers on this node again at the next draw (they call it when their result changes).</summary>
    public void SetMaterialDirty() => m_MaterialDirty = true;

    /// <summary><see cref="Material"/> as changed by the enabled <see cref="IMaterialModifier"/>s on this node, in component order.</summary>
    public Material? MaterialForRendering
    {
        get
        {
            if (!m_MaterialDirty) return m_RenderMaterial;
            m_MaterialDirty = false;
            var material = m_Material;
            var components = Node.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IMaterialModifier modifier && components[i].IsActiveAndEnabled)
                    material = modifier.GetModifiedMaterial(material);
            m_RenderMaterial = material;
            return material;
        }
    }

    /// <summary>
    /// The world-space rectangle (canvas units) that the enabled <see cref="RectMask"/>s above this graphic
    /// leave visible, or false when nothing clips it. An empty intersection gives a zero-size rectangle.
    /// </summary>
    public bool TryGetClipRect(out Vector2 min, out Vector2 max)
    {
        bool clipped = false;
        min = new Vector2(float.NegativeInfinity);
        max = new Vector2(float.PositiveInfinity);
        for (var n = Node.Parent; n != null; n = n.Parent)
        {
            if (n.GetComponent<RectMask>() is not { Enabled: true } || n.Rect == null) continue;
            n.Rect.GetWorldBounds(out var mMin, out var mMax);
            min = Vector2.Max(min, mMin);
            max = Vector2.Min(max, mMax);
            clipped = true;
        }
        if (clipped) max = Vector2.Max(max, min);
        return clipped;
    }

    /// <summary>
    /// Whether the pointer at <paramref name="canvasPoint"/> (world units) hits this graphic: it is a raycast
    /// target, the point is inside its rectangle and inside every enabled mask above it, and no enabled canvas
    /// group on the way up has <see cref="CanvasGroup.BlocksRaycasts"/> off.
    /// </summary>
    public virtual bool IsRaycastHit(Vector2 canvasPoint)
    {
        if (!RaycastTarget || !IsActiveAndEnabled) return false;
        if (!Rect.ContainsWorldPoint(canvasPoint)) return false;
        for (var n = Node; n != null; n = n.Parent)
        {
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case CanvasGroup { Enabled: true, BlocksRaycasts: false }:
                        return false;
                    case RectMask { Enabled: true } when n != Node && n.Rect != null && !n.Rect.ContainsWorldPoint(canvasPoint):
                        return false;
                }
            }
        }
        return true;
    }
}
