namespace PebbleStorm.Engine.SceneGraph;

/// <summary>
/// The kinds of component that the draw order looks for on a node. A node keeps which kinds it holds (see
/// <see cref="Node.Kinds"/>), so the draw order's walk passes the many nodes that hold none of them
/// without looking through their components.
/// </summary>
[Flags]
internal enum ComponentKinds
{
    None = 0,
    Graphic = 1,
    Canvas = 2,
    CanvasGroup = 4,
    RectMask = 8,
    /// <summary>What the cameras' world pass gathers: sprites, cameras and sorting groups.</summary>
    World = 16,
}
