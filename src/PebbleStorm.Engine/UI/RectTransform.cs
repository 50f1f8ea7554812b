using System.Numerics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// The UI rectangle of a node, in the parent's units: anchors (0..1 of the parent's rectangle), pivot
/// (0..1 of its own), size delta and anchored position, with the usual meaning: the size is
/// (anchorMax − anchorMin) × parent size + sizeDelta, and the anchored position is the offset of the pivot
/// from the anchor reference point. The node's local position is derived from these, so a rectangle follows
/// its parent's size. A rectangle without a rectangle parent treats its parent's size as zero.
/// </summary>
public sealed class RectTransform
{
    readonly Node m_Node;
    Vector2 m_AnchorMin = new(0.5f, 0.5f);
    Vector2 m_AnchorMax = new(0.5f, 0.5f);
    Vector2 m_Pivot = new(0.5f, 0.5f);
    Vector2 m_SizeDelta = new(100, 100);
    Vector2 m_AnchoredPosition;
    float m_LocalZ;
    // the size, kept until this rectangle or an ancestor's changes (see Node.TransformChanged): a size
    // follows the parents' sizes
    Vector2 m_Size;

    internal bool SizeStale { get; set; } = true;

    internal RectTransform(Node node) => m_Node = node;

    public Node Node => m_Node;
    public Vector2 AnchorMin { get => m_AnchorMin; set => Set(ref m_AnchorMin, value); }
    public Vector2 AnchorMax { get => m_AnchorMax; set => Set(ref m_AnchorMax, value); }
    public Vector2 Pivot { get => m_Pivot; set => Set(ref m_Pivot, value); }
    public Vector2 SizeDelta { get => m_SizeDelta; set => Set(ref m_SizeDelta, value); }
    public Vector2 AnchoredPosition { get => m_AnchoredPosition; set => Set(ref m_AnchoredPosition, value); }

    /// <summary>The z of the local position, which anchors do not touch.</summary>
    public float LocalZ
    {
        get => m_LocalZ;
        set
        {
            if (m_LocalZ == value) return;
            m_LocalZ = value;
            m_Node.TransformChanged();
        }
    }

    void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        m_Node.TransformChanged();
    }

    RectTransform? ParentRect => m_Node.Parent?.Rect;

    Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 Size
    {
        get
        {
            if (SizeStale)
            {
                m_Size = (m_AnchorMax - m_AnchorMin) * ParentSize + m_SizeDelta;
                SizeStale = false;
            }
            return m_Size;
        }
        set => SizeDelta = value - (AnchorMax - AnchorMin) * ParentSize;
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Sets the size along one axis (0 = x, 1 = y), keeping anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var s = Size;
        if (axis == 0) s.X = size; else s.Y = size;
        Size = s;
    }

    /// <summary>The rectangle in the node's own local space: (x, y) lower-left corner, (w, h) size.</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            var size = Size;
            return (-Pivot * size, size);
        }
    }

    /// <summary>Local position (in the parent's space) of the anchor reference point for the current pivot.</summary>
    Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var (pmin, psize) = parent.LocalRect;
        var amin = pmin + AnchorMin * psize;
        var amax = pmin + AnchorMax * psize;
        return amin + (amax - amin) * Pivot;
    }

    internal Vector3 ComputeLocalPosition()
    {
        var p = AnchorReference() + AnchoredPosition;
        return new Vector3(p.X, p.Y, LocalZ);
    }

    internal void SetFromLocalPosition(Vector3 local)
    {
        AnchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
        LocalZ = local.Z;
    }

    /// <summary>Stretches the rectangle over the whole parent (anchors 0..1, no size delta, centred).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var (min, size) = LocalRect;
        var m = m_Node.WorldMatrix;
        return new[]
        {
            Vector3.Transform(new Vector3(min.X, min.Y, 0), m),
            Vector3.Transform(new Vector3(min.X, min.Y + size.Y, 0), m),
            Vector3.Transform(new Vector3(min.X + size.X, min.Y + size.Y, 0), m),
            Vector3.Transform(new Vector3(min.X + size.X, min.Y, 0), m),
        };
    }

    /// <summary>The smallest axis-aligned world rectangle (x, y) around the four corners.</summary>
    public void GetWorldBounds(out Vector2 min, out Vector2 max)
    {
        var (lmin, size) = LocalRect;
        var m = m_Node.WorldMatrix;
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector2(lmin.X + (i & 1) * size.X, lmin.Y + (i >> 1) * size.Y);
            var w = Vector3.Transform(new Vector3(corner, 0), m);
            min = Vector2.Min(min, new Vector2(w.X, w.Y));
            max = Vector2.Max(max, new Vector2(w.X, w.Y));
        }
    }

    /// <summary>A world point (z ignored) in the rectangle's own local space (origin at the pivot).</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        var local = m_Node.InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Whether a world point (z ignored) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = m_Node.InverseTransformPoint(new Vector3(world, 0));
        var (min, size) = LocalRect;
        return local.X >= min.X && local.X <= min.X + size.X && local.Y >= min.Y && local.Y <= min.Y + size.Y;
    }
}
