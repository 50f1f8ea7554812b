using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Shell;

public static class TransformExtensions
{
    /// <summary>The names of the node and its ancestors joined by "/", top-most first; the empty text for no node.</summary>
    public static string GetHierarchyPath(this Node? transform)
    {
        if (transform == null) return "";
        string path = transform.Name;
        for (var p = transform.Parent; p != null; p = p.Parent) path = string.Format("{0}/{1}", p.Name, path);
        return path;
    }

    /// <summary>Whether the node exists and is active itself.</summary>
    public static bool IsValidAndActiveSelf(this Node? transform) => transform is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The children that exist and are active themselves.</summary>
    public static int GetActiveChildCount(this Node? transform)
    {
        if (transform == null) return 0;
        int n = 0;
        foreach (var c in transform.Children)
            if (c.IsValidAndActiveSelf()) n++;
        return n;
    }

    /// <summary>
    /// World bounds (centre, size) of the first drawn rectangle among the node and its descendants; a zero box
    /// at the origin when there is none. Nodes draw only UI graphics here: there are no colliders or meshes,
    /// so <paramref name="testCollider"/> finds nothing more.
    /// </summary>
    public static (Vector3 Center, Vector3 Size) GetWorldBounds(this Node? transform, bool includeInactive = false, bool testCollider = false)
    {
        if (transform == null) return (Vector3.Zero, Vector3.Zero);
        var graphic = transform.GetComponentInChildren<Graphic>(includeInactive);
        if (graphic?.Node.Rect == null) return (Vector3.Zero, Vector3.Zero);
        graphic.Node.Rect.GetWorldBounds(out var min, out var max);
        var centre = (min + max) * 0.5f;
        var size = max - min;
        return (new Vector3(centre, graphic.Node.Position.Z), new Vector3(size, 0));
    }
}
