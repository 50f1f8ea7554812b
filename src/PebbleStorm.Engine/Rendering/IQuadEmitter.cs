namespace PebbleStorm.Engine.Rendering;

/// <summary>
/// A graphic that builds its own geometry (particles, custom shapes). The draw list calls it instead of
/// the built-in image and label drawing, in the graphic's place in the drawing order.
/// </summary>
public interface IQuadEmitter
{
    void EmitQuads(DrawContext context);
}
