namespace PebbleStorm.Engine.UI;

/// <summary>What a scroll view does when its content is dragged past an edge.</summary>
public enum MovementType
{
    /// <summary>The content goes wherever it is dragged.</summary>
    Unrestricted,
    /// <summary>The content stretches past the edge with growing resistance and springs back when let go.</summary>
    Elastic,
    /// <summary>The content stops at the edge.</summary>
    Clamped,
}
