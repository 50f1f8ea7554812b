using System.Numerics;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Logic.Scene2d;

/// <summary>One cell of a <see cref="Scene2DCombiner"/>: its size, column and row, centre in the combiner's space, and the part placed in it.</summary>
public sealed class Scene2DGrid
{
    readonly Vector2 m_sizeDelta;
    readonly Vector2 m_gridCordinate;
    readonly Vector2 m_localPosition;
    readonly Node? mGridNode;

    public Scene2DGrid(Vector2 sizeDelta, Vector2 gridCordinate, Vector2 localPosition, Node? gridNode)
    {
        m_sizeDelta = sizeDelta;
        m_gridCordinate = gridCordinate;
        m_localPosition = localPosition;
        mGridNode = gridNode;
    }

    public Vector2 SizeDelta => m_sizeDelta;
    public Vector2 GridCordinate => m_gridCordinate;
    public Vector2 LocalPosition => m_localPosition;
    /// <summary>The scene part in the cell, or null for a cell past the last part.</summary>
    public Node? gameObject => mGridNode;
}
