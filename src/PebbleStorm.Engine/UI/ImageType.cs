namespace PebbleStorm.Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only a fraction (<see cref="Image.FillAmount"/>) drawn, along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
