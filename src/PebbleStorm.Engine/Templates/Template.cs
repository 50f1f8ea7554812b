using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Templates;

/// <summary>
/// A node tree read from JSON (<see cref="TemplateLoader"/>), ready to be copied into a scene any number of
/// times. Each instance is independent: its own nodes, its own components, its own copies of list values
/// (sprites and materials are shared assets).
/// </summary>
public sealed class Template
{
    readonly TemplateNode m_Root;

    internal Template(string name, TemplateNode root)
    {
        Name = name;
        m_Root = root;
    }

    public string Name { get; }

    /// <summary>Builds a copy of the tree under <paramref name="parent"/>, in its scene (see <see cref="Instantiate(Scene, Node?)"/>).</summary>
    public Node Instantiate(Node parent) => Instantiate(parent.Scene, parent);

    /// <summary>
    /// Builds a copy of the tree in <paramref name="scene"/>, under <paramref name="parent"/> or as a root of the scene when null.
    /// The copy is put together inactive: components receive their field values before they are attached,
    /// references are set once the whole tree exists, and only then is the root activated (unless the
    /// template says "active": false), so every Awake sees a complete instance.
    /// </summary>
    public Node Instantiate(Scene scene, Node? parent)
    {
        if (parent != null && parent.Scene != scene) throw new ArgumentException("The parent belongs to another scene.", nameof(parent));
        var references = new List<(Component Component, TemplateField Field)>();
        var root = Build(m_Root, scene, null, references);

        foreach (var (component, field) in references)
            ComponentFields.Set(field.Member, component, Resolve(root, field, ComponentFields.TypeOf(field.Member)));

        if (parent != null) root.SetParent(parent);
        root.SetActive(m_Root.Active);
        return root;
    }

    static Node Build(TemplateNode t, Scene scene, Node? parent, List<(Component, TemplateField)> references)
    {
        var node = new Node(t.Name, scene);
        // the root waits inactive until the whole instance is ready; other nodes take their own flag now
        node.SetActive(parent != null && t.Active);
        node.Layer = t.Layer;
        node.Tag = t.Tag;
        if (t.HasRect)
        {
            var rect = node.EnsureRect();
            rect.AnchorMin = t.AnchorMin;
            rect.AnchorMax = t.AnchorMax;
            rect.Pivot = t.Pivot;
            rect.SizeDelta = t.SizeDelta;
            rect.AnchoredPosition = t.AnchoredPosition;
            rect.LocalZ = t.RectZ ?? t.Position.Z;
        }
        else node.LocalPosition = t.Position;
        node.LocalRotation = t.Rotation;
        node.LocalScale = t.Scale;
        if (parent != null) node.SetParent(parent);

        foreach (var tc in t.Components)
        {
            var component = ComponentRegistry.Create(tc.Type);
            foreach (var field in tc.Fields)
            {
                if (field.ReferencePath != null) references.Add((component, field));
                else ComponentFields.Set(field.Member, component, ComponentFields.CopyForInstance(field.Value));
            }
            node.AddComponent(component);
        }
        foreach (var child in t.Children) Build(child, scene, node, references);
        return node;
    }

    static object? Resolve(Node root, TemplateField field, Type type)
    {
        // the loader checked that the path leads to a node with such a component
        var node = root.Find(field.ReferencePath!);
        if (node == null || type == typeof(Node)) return node;
        return node.GetComponent(type);
    }
}
