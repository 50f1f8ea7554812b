using System.Numerics;
using System.Runtime.InteropServices;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.SceneGraph;

/// <summary>
/// One object of the scene graph: name, parent, ordered children, active flag, transform, object layer,
/// an optional UI rectangle, and components. A node belongs to the scene it was made in and starts as a
/// root of that scene. Positions are y-up; rotations are quaternions (UI uses the z angle).
/// </summary>
public sealed class Node
{
    readonly List<Node> m_Children = new();
    readonly List<Component> m_Components = new();
    Node? m_Parent;
    bool m_ActiveSelf = true;
    bool m_ActiveInHierarchy;
    Vector3 m_LocalPosition;
    Quaternion m_LocalRotation = Quaternion.Identity;
    Vector3 m_LocalScale = Vector3.One;
    RectTransform? m_Rect;
    // the world matrix, kept until a transform of this node or of an ancestor changes (see TransformChanged)
    Matrix4x4 m_World;
    bool m_WorldStale = true;

    ComponentKinds m_Kinds;
    // the sprites, cameras and sorting groups of this node and all below it, so the world pass of the draw
    // order skips the subtrees (the whole UI) that hold none; and the canvases, so its search for the
    // canvases that sort on their own skips the subtrees (a board of bricks) that hold none
    int m_WorldInSubtree;
    int m_CanvasesInSubtree;

    /// <summary>The kinds of the components on this node (those being destroyed included).</summary>
    internal ComponentKinds Kinds => m_Kinds;

    /// <summary>Whether this node or one below it holds a sprite, camera or sorting group.</summary>
    internal bool HasWorldInSubtree => m_WorldInSubtree > 0;

    /// <summary>Whether this node or one below it holds a canvas.</summary>
    internal bool HasCanvasInSubtree => m_CanvasesInSubtree > 0;

    /// <summary>How many tweens the scene's tween lists hold with this node as their target (see Tween.Listed).</summary>
    internal int ListedTweens { get; set; }

    public Node(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        m_ActiveInHierarchy = true;
        scene.AddRoot(this);
    }

    public string Name { get; set; }
    public Scene Scene { get; }
    public int Layer { get; set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>Free-form tag, used by templates and tools.</summary>
    public string Tag { get; set; } = "";

    public Node? Parent => m_Parent;
    public IReadOnlyList<Node> Children => m_Children;
    public int ChildCount => m_Children.Count;
    public Node GetChild(int index) => m_Children[index];
    /// <summary>Makes room for <paramref name="count"/> children, so that parenting that many allocates nothing.</summary>
    public void ReserveChildren(int count) => m_Children.EnsureCapacity(count);
    public IReadOnlyList<Component> Components => m_Components;
    // the lists themselves, for the engine's walks over the whole tree: no interface call per child or component
    internal List<Node> ChildList => m_Children;
    internal List<Component> ComponentList => m_Components;

    /// <summary>The UI rectangle of this node, or null for a plain node. See <see cref="EnsureRect"/>.</summary>
    public RectTransform? Rect => m_Rect;

    public RectTransform EnsureRect()
    {
        if (m_Rect == null)
        {
            var pos = m_LocalPosition;
            m_Rect = new RectTransform(this);
            LocalPosition = pos;
            // the rectangles below now follow this one's size: marked even where they were marked already
            TransformChanged(force: true);
        }
        return m_Rect;
    }

    // ---- hierarchy -------------------------------------------------------------------------------------

    public int SiblingIndex
    {
        get => IndexIn(SiblingList, this);
        set
        {
            var list = SiblingList;
            int old = IndexIn(list, this);
            if (old < 0) return;
            list.RemoveAt(old);
            int at = Math.Clamp(value, 0, list.Count);
            list.Insert(at, this);
            m_IndexHint = at;
        }
    }

    List<Node> SiblingList => m_Parent != null ? m_Parent.m_Children : Scene.RootList;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves the node under <paramref name="parent"/> (null: a scene root), as its last child.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.</summary>
    public void SetParent(Node? parent, bool worldPositionStays = false)
    {
        if (parent == m_Parent) return;
        if (parent != null && (parent == this || parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"Cannot parent \"{Name}\" under its own descendant \"{parent.Name}\".");

        // only a move that keeps the world place needs the old world matrix
        Matrix4x4 world = worldPositionStays ? WorldMatrix : default;
        m_Parent?.CountBelow(-m_WorldInSubtree, -m_CanvasesInSubtree);
        if (m_Parent != null) m_Parent.RemoveChildInternal(this);
        else Scene.RemoveRoot(this);
        m_Parent = parent;
        if (parent != null) AddLast(parent.m_Children, this);
        else Scene.AddRoot(this);
        parent?.CountBelow(m_WorldInSubtree, m_CanvasesInSubtree);
        TransformChanged();

        if (worldPositionStays)
        {
            Matrix4x4 parentInverse = Matrix4x4.Identity;
            if (parent != null) Matrix4x4.Invert(parent.WorldMatrix, out parentInverse);
            Matrix4x4 local = world * parentInverse;
            if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
            {
                LocalScale = s;
                LocalRotation = r;
                LocalPosition = t;
            }
        }
        else if (m_Rect != null)
        {
            // keep the anchored position; the local position follows the new parent's rectangle
        }
        RefreshActive();
    }

    public bool IsDescendantOf(Node other)
    {
        for (var p = m_Parent; p != null; p = p.m_Parent)
            if (p == other) return true;
        return false;
    }

    public Node Root
    {
        get
        {
            var n = this;
            while (n.m_Parent != null) n = n.m_Parent;
            return n;
        }
    }

    /// <summary>The names from the scene root down to this node, joined by "/".</summary>
    public string Path => m_Parent == null ? Name : m_Parent.Path + "/" + Name;

    /// <summary>Finds a descendant by a relative path of child names joined by "/" (first match at each step).</summary>
    public Node? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        Node? current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Node? next = null;
            foreach (var c in current!.m_Children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of all descendants (not this node) for the first with the given name.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in m_Children)
        {
            if (c.Name == name) return c;
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>This node and every descendant, in hierarchy order.</summary>
    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in m_Children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    // ---- activity --------------------------------------------------------------------------------------

    public bool ActiveSelf => m_ActiveSelf;
    public bool ActiveInHierarchy => m_ActiveInHierarchy;

    public void SetActive(bool active)
    {
        if (m_ActiveSelf == active) return;
        m_ActiveSelf = active;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool now = m_ActiveSelf && !IsDestroyed && (m_Parent == null || m_Parent.m_ActiveInHierarchy);
        // unchanged: nothing below changes either. Every change of a node's activity, its parent or its
        // components' enabled flags settles the nodes and components below it at once, so below a node whose
        // activity stands, everything already agrees with it (a brick moved between active parents walks
        // nothing).
        if (now == m_ActiveInHierarchy) return;
        m_ActiveInHierarchy = now;
        // the hooks may add, remove or move components and children: walk what was there when this began,
        // copied onto the scene's shared stacks rather than into new arrays (nested calls stack above)
        var components = Scene.RefreshComponents;
        int start = components.Count;
        components.AddRange(m_Components);
        int end = components.Count;
        try
        {
            for (int i = start; i < end; i++) RefreshComponentState(components[i]);
        }
        finally { components.RemoveRange(start, components.Count - start); }

        var children = Scene.RefreshChildren;
        start = children.Count;
        children.AddRange(m_Children);
        end = children.Count;
        try
        {
            for (int i = start; i < end; i++) children[i].RefreshActive();
        }
        finally { children.RemoveRange(start, children.Count - start); }
    }

    internal void RefreshComponentState(Component c)
    {
        if (c.Destroyed) return;
        if (m_ActiveInHierarchy && !c.Awoken)
        {
            c.Awoken = true;
            Scene.Run(c, static x => x.CallAwake());
        }
        bool shouldBeEnabled = m_ActiveInHierarchy && c.Enabled && !c.Destroyed;
        if (shouldBeEnabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Scene.Run(c, static x => x.CallOnEnable());
        }
        else if (!shouldBeEnabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Scene.Run(c, static x => x.CallOnDisable());
        }
    }

    // ---- components ------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component made elsewhere (templates create them by type name).</summary>
    public Component AddComponent(Component component)
    {
        if (component.Node != null) throw new InvalidOperationException("The component already belongs to a node.");
        component.Node = this;
        m_Components.Add(component);
        KindsChanged(component, 1);
        Scene.NotifyComponentAdded(component);
        RefreshComponentState(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_Components)
            if (!c.Destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_Components)
            if (!c.Destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in m_Components)
            if (!c.Destroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this node or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in m_Children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    /// <summary>The components of the subtree into <paramref name="results"/>, emptied first: a list reused for it allocates nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectComponents(results, includeInactive);
    }

    void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy) return;
        foreach (var c in m_Components)
            if (!c.Destroyed && c is T t) list.Add(t);
        foreach (var child in m_Children) child.CollectComponents(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.m_Parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentInternal(Component c)
    {
        if (m_Components.Remove(c)) KindsChanged(c, -1);
    }

    void KindsChanged(Component c, int added)
    {
        var kinds = c.Kinds;
        if (kinds == ComponentKinds.None) return;
        m_Kinds = ComponentKinds.None;
        foreach (var other in m_Components) m_Kinds |= other.Kinds;
        CountBelow((kinds & ComponentKinds.World) != 0 ? added : 0, (kinds & ComponentKinds.Canvas) != 0 ? added : 0);
    }

    /// <summary>Adds world components and canvases to the counts of this node and its ancestors.</summary>
    void CountBelow(int world, int canvases)
    {
        if (world == 0 && canvases == 0) return;
        for (var n = this; n != null; n = n.m_Parent)
        {
            n.m_WorldInSubtree += world;
            n.m_CanvasesInSubtree += canvases;
        }
    }
    internal void RemoveChildInternal(Node child) => RemoveFrom(m_Children, child);

    // Where the node was last put in its list of siblings. Pools park released nodes last and take the last
    // parked first, and a board's bricks come and go among hundreds of siblings: the node is usually still
    // where it was put, or a few places before it when siblings ahead of it left.
    int m_IndexHint;

    internal static void AddLast(List<Node> list, Node node)
    {
        node.m_IndexHint = list.Count;
        list.Add(node);
    }

    internal static void RemoveFrom(List<Node> list, Node node)
    {
        int at = IndexIn(list, node);
        if (at >= 0) list.RemoveAt(at);
    }

    /// <summary>The node's index in <paramref name="list"/>, or −1: at its hint or a little before it, else searched from the end.</summary>
    internal static int IndexIn(List<Node> list, Node node)
    {
        // by reference: a node is equal only to itself, and the list's own search asks each sibling's Equals
        var nodes = CollectionsMarshal.AsSpan(list);
        int hint = Math.Min(node.m_IndexHint, nodes.Length - 1);
        for (int i = hint, stop = Math.Max(0, hint - 4); i >= stop; i--)
            if (ReferenceEquals(nodes[i], node)) return i;
        for (int i = nodes.Length - 1; i >= 0; i--)
            if (ReferenceEquals(nodes[i], node)) return node.m_IndexHint = i;
        return -1;
    }

    // ---- transform -------------------------------------------------------------------------------------

    /// <summary>Position in the parent's space. For a node with a rectangle this is derived from its anchored position.</summary>
    public Vector3 LocalPosition
    {
        get => m_Rect != null ? m_Rect.ComputeLocalPosition() : m_LocalPosition;
        set
        {
            if (m_Rect != null) m_Rect.SetFromLocalPosition(value);
            else if (m_LocalPosition != value)
            {
                m_LocalPosition = value;
                TransformChanged();
            }
        }
    }

    internal Vector3 RawLocalPosition
    {
        get => m_LocalPosition;
        set
        {
            m_LocalPosition = value;
            TransformChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        set
        {
            if (m_LocalRotation == value) return;
            m_LocalRotation = value;
            TransformChanged();
        }
    }

    /// <summary>Rotation about the z axis in degrees (counter-clockwise, as seen on screen with y up).</summary>
    public float LocalEulerZ
    {
        get
        {
            var q = m_LocalRotation;
            float siny = 2f * (q.W * q.Z + q.X * q.Y);
            float cosy = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
            return MathF.Atan2(siny, cosy) * 180f / MathF.PI;
        }
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set
        {
            if (m_LocalScale == value) return;
            m_LocalScale = value;
            TransformChanged();
        }
    }

    /// <summary>Scale, then rotation, then translation. Built directly rather than as the product of the three
    /// matrices: the same numbers, since each product only adds zeros, without two matrix products per node
    /// each time a transform of the scene has changed.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var m = m_LocalRotation == Quaternion.Identity ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(m_LocalRotation);
            var s = m_LocalScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.Translation = LocalPosition;
            return m;
        }
    }

    /// <summary>Local to world. Kept until a transform of this node or of an ancestor changes, so the draw list,
    /// hit tests and the game's own reads compute a node's matrix once, and a frame in which a brick's face moves
    /// computes again only the matrices below that face.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (m_WorldStale)
            {
                m_World = m_Parent == null ? LocalMatrix : LocalMatrix * m_Parent.WorldMatrix;
                m_WorldStale = false;
            }
            return m_World;
        }
    }

    /// <summary>
    /// Marks the world matrix and the rectangle size of this node and of every node below it to be computed
    /// again: its own transform, its rectangle or its parent changed. A node whose matrix and size are both
    /// marked already has the whole subtree below it marked, since a node is computed again only after the
    /// parent it depends on, so the walk stops there (unless <paramref name="force"/>: a node that gains a
    /// rectangle makes the sizes below it depend on one they did not depend on).
    /// </summary>
    internal void TransformChanged(bool force = false)
    {
        if (!force && m_WorldStale && (m_Rect == null || m_Rect.SizeStale)) return;
        m_WorldStale = true;
        if (m_Rect != null) m_Rect.SizeStale = true;
        var children = m_Children;
        for (int i = 0; i < children.Count; i++) children[i].TransformChanged();
    }

    /// <summary>World position (of the node's pivot).</summary>
    public Vector3 Position
    {
        get => m_Parent == null ? LocalPosition : Vector3.Transform(LocalPosition, m_Parent.WorldMatrix);
        set
        {
            if (m_Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(m_Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation => m_Parent == null ? m_LocalRotation : m_LocalRotation * m_Parent.Rotation;

    public Vector3 LossyScale => m_Parent == null ? m_LocalScale : m_LocalScale * m_Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    // ---- destruction -----------------------------------------------------------------------------------

    /// <summary>Marks the node and its subtree for destruction at the end of the frame (it stays usable until then).</summary>
    public void Destroy() => Scene.Destroy(this);

    public override string ToString() => Path;
}
