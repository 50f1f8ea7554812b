using System.Numerics;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Shell;

/// <summary>Conversions between world, screen and canvas positions.</summary>
public static class UIUtility
{
    /// <summary>
    /// The point of the main canvas that shows <paramref name="worldPosition"/>. The canvas and the world share
    /// one space here (y up, centred on the origin, drawn straight to the window), so the world point is taken
    /// to the screen through the canvas mapping and back; a camera frames only 2D scenes.
    /// </summary>
    public static Vector2 WorldToMainCanvasPoint(Camera? camera, Vector3 worldPosition)
    {
        var screen = Scene.Current.Screen;
        var screenPoint = screen.CanvasToScreen(new Vector2(worldPosition.X, worldPosition.Y));
        var canvas = UIManager.Instance.MainCanvas;
        return canvas == null ? new Vector2(worldPosition.X, worldPosition.Y) : ScreenToCanvasPoint(canvas, screenPoint);
    }

    /// <summary>The point in the canvas's rectangle (relative to its pivot) under a screen pixel.</summary>
    public static Vector2 ScreenToCanvasPoint(Canvas canvas, Vector2 screenPoint)
    {
        var screen = canvas.Scene.Screen;
        var rect = canvas.Node.EnsureRect();
        var world = screen.ScreenToCanvas(screenPoint);
        return rect.WorldToLocal(world);
    }
}
