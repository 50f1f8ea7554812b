using PebbleStorm.Engine.Graphics;

namespace PebbleStorm.Engine.UI;

/// <summary>A sprite (or a flat colour when it has none) drawn over the node's rectangle.</summary>
public class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0: fill from the left / bottom; 1: from the right / top.</summary>
    public int FillOrigin { get; set; }
    public float FillAmount { get; set; } = 1f;
    public bool PreserveAspect { get; set; }

    /// <summary>Sets the rectangle's size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Rect.Size = Sprite.Size;
    }
}
