using System.Numerics;

namespace PebbleStorm.Engine.Templates;

/// <summary>One node of a parsed template.</summary>
internal sealed class TemplateNode
{
    public string Name = "";
    public bool Active = true;
    public int Layer;
    public string Tag = "";
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;

    public bool HasRect;
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100, 100);
    public Vector2 AnchoredPosition;
    /// <summary>The z a rect node gets from its rect's "pos"; otherwise its "pos" gives it.</summary>
    public float? RectZ;

    public readonly List<TemplateComponent> Components = new();
    public readonly List<TemplateNode> Children = new();

    /// <summary>The first child at each step of a slash path, as <see cref="SceneGraph.Node.Find"/> walks an instance.</summary>
    public TemplateNode? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            TemplateNode? next = null;
            foreach (var c in current.Children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }
}
