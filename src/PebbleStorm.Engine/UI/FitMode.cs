namespace PebbleStorm.Engine.UI;

/// <summary>What a <see cref="ContentSizeFitter"/> sets an axis of its rectangle to.</summary>
public enum FitMode
{
    /// <summary>Leaves the size alone.</summary>
    Unconstrained,
    MinSize,
    PreferredSize,
}
