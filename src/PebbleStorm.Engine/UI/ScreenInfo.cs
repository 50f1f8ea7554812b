using System.Numerics;

namespace PebbleStorm.Engine.UI;

/// <summary>
/// The drawing area and how the root canvas sits in it, and the one place that converts between its spaces.
/// Screen pixels are the window's pixels as the window, the mouse, the draw list and a screenshot's rows
/// count them: origin at the top-left corner of the drawing area, y down. Canvas coordinates are world units
/// of the root canvas, y up, its centre at the world origin; game logic works in them (a drag towards the
/// bottom of the screen has a negative canvas y delta). The canvas (the reference resolution, 720 × 1280
/// unless a <see cref="CanvasScaler"/> says otherwise) is scaled uniformly to fit and centred; the rest of
/// the area is letterbox. Script coordinates are reference pixels: the canvas's own pixels at scale 1,
/// origin top-left, y down. Without a window the area is the reference size at scale 1, where screen and
/// script pixels coincide.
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

    /// <summary>Pixel position of the canvas's top-left corner (the width of the left and top bars).</summary>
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

    /// <summary>A screen pixel (y down) as a point in canvas world units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new((screen.X - Width * 0.5f) / Scale, (Height * 0.5f - screen.Y) / Scale);

    /// <summary>A canvas world point (y up) as a screen pixel (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => new(canvas.X * Scale + Width * 0.5f, Height * 0.5f - canvas.Y * Scale);

    /// <summary>A script reference pixel (origin top-left of the canvas, y down) as a canvas world point.</summary>
    public Vector2 ReferenceToCanvas(Vector2 reference) =>
        new(reference.X - m_Reference.X * 0.5f, m_Reference.Y * 0.5f - reference.Y);

    /// <summary>A canvas world point as a script reference pixel (origin top-left, y down).</summary>
    public Vector2 CanvasToReference(Vector2 canvas) =>
        new(canvas.X + m_Reference.X * 0.5f, m_Reference.Y * 0.5f - canvas.Y);

    /// <summary>A script reference pixel as a screen pixel.</summary>
    public Vector2 ReferenceToScreen(Vector2 reference) => CanvasToScreen(ReferenceToCanvas(reference));

    /// <summary>A screen pixel as a script reference pixel, for recording live input.</summary>
    public Vector2 ScreenToReference(Vector2 screen) => CanvasToReference(ScreenToCanvas(screen));
}
