using System.Numerics;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// The drawing area and how the root canvas sits in it. Screen pixels have their origin at the lower-left
/// corner of the drawing area and y up, like the canvas, so a drag towards the bottom of the screen has a
/// negative y delta everywhere in the game. The canvas (the reference resolution, 720 × 1280 unless a
/// <see cref="CanvasScaler"/> says otherwise) is scaled uniformly to fit and centred; the rest of the area
/// is letterbox. Canvas coordinates are world units of the root canvas: its centre is the world origin.
/// Script coordinates are reference pixels with the origin at the canvas's top-left corner and y down.
/// Without a window the area is the reference size at scale 1.
/// </summary>
public sealed class ScreenInfo
{
    Vector2 m_Reference = new(720, 1280);

    public ScreenInfo() => SetSize(720, 1280);

    /// <summary>Width of the drawing area in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height of the drawing area in pixels.</summary>
    public int Height { get; private set; }

    public Vector2 Size => new(Width, Height);

    /// <summary>The canvas size in reference units (portrait 720 × 1280 by default).</summary>
    public Vector2 ReferenceResolution
    {
        get => m_Reference;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentException($"A reference resolution needs a positive width and height, not {value}.", nameof(value));
            m_Reference = value;
        }
    }

    /// <summary>Pixels per canvas unit: the largest scale at which the whole canvas fits.</summary>
    public float Scale => MathF.Min(Width / m_Reference.X, Height / m_Reference.Y);

    /// <summary>Pixel position of the canvas's lower-left corner (the width of the left and bottom bars).</summary>
    public Vector2 CanvasOrigin => (Size - m_Reference * Scale) * 0.5f;

    /// <summary>The canvas's size in pixels.</summary>
    public Vector2 CanvasPixelSize => m_Reference * Scale;

    /// <summary>Sets the size of the drawing area (the window's backend calls this when it changes).</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A drawing area of {width} × {height} pixels has no room to draw.");
        Width = width;
        Height = height;
    }

    /// <summary>A screen pixel (y up) as a point in canvas world units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Size * 0.5f) / Scale;

    /// <summary>A canvas world point as a screen pixel (y up).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale + Size * 0.5f;

    /// <summary>A script reference pixel (origin top-left of the canvas, y down) as a canvas world point.</summary>
    public Vector2 ReferenceToCanvas(Vector2 reference) =>
        new(reference.X - m_Reference.X * 0.5f, m_Reference.Y * 0.5f - reference.Y);

    /// <summary>A canvas world point as a script reference pixel (origin top-left, y down).</summary>
    public Vector2 CanvasToReference(Vector2 canvas) =>
        new(canvas.X + m_Reference.X * 0.5f, m_Reference.Y * 0.5f - canvas.Y);

    /// <summary>A script reference pixel as a screen pixel (y up).</summary>
    public Vector2 ReferenceToScreen(Vector2 reference) => CanvasToScreen(ReferenceToCanvas(reference));

    /// <summary>A screen pixel (y up) as a script reference pixel, for recording live input.</summary>
    public Vector2 ScreenToReference(Vector2 screen) => CanvasToReference(ScreenToCanvas(screen));

    /// <summary>A screen pixel as a window pixel counted from the top-left corner, y down (for drawing libraries).</summary>
    public Vector2 ToTopLeft(Vector2 screen) => new(screen.X, Height - screen.Y);
}
